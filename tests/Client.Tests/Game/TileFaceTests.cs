/*
 * Renders the 28 tile faces twice into one 1280 x 720 window, at the two sizes, and judges the
 * pixels read back from it. Each pixel is reduced to an ink class, then a face's grid of classes
 * goes through rules for its suit, which at the large size also look at connected shapes. The
 * small pass leaves a mask per face, and once both passes are done the masks are compared pair by
 * pair. Faults are gathered as text and asserted once at the end, so one run reports them all.
 */
using Engine;
using Engine.RaylibBackend;

namespace Client.Tests.Game;

/// <summary>
/// The tile faces of the game's atlas, drawn on ivory tiles in a real window at the own hand's size (1280 x 720) and
/// at the discards' size in an 800 x 600 window: each suit must tell itself apart by colour and by shape.
/// </summary>
[Collection("Display")]
public sealed class TileFaceTests(DisplayFixture display)
{
    private static readonly string Sprites = Path.Combine(ClientProcess.RepoRoot, "content", "Bundles", "Atlas", "Game.sprites");

    /// <summary>
    /// Its bytes, 250, 246 and 232, pass the first test in Kind, so bare tile body counts as no
    /// ink.
    /// </summary>
    private static readonly Color Ivory = new(250 / 255f, 246 / 255f, 232 / 255f);

    // Big: the face of a 62 x 86 tile at 1280 x 720; small: the face of a 32 x 44 discard at 800 x 600.
    private static readonly (int W, int H)[] Sizes = [(54, 74), (18, 25)];

    /// <summary>
    /// The names double as PNG file names and as input to Check, which reads the digit at index 5
    /// and the suit from the last character.
    /// </summary>
    private static IEnumerable<string> Names()
    {
        foreach (var suit in "msp")
        {
            for (int v = 1; v <= 9; v++) yield return $"face_{v}{suit}";
        }

        yield return "face_J";
    }

    private enum Ink { None, Ink, Red, Green, Blue }

    /// <summary>
    /// The order of the tests matters: a dark blue such as (20, 20, 70) would also pass the dark
    /// ink test, so the hues are tried first. A colour that fits no test, such as mid grey (120,
    /// 120, 120), counts as no ink.
    /// </summary>
    private static Ink Kind((byte R, byte G, byte B) p)
    {
        if (p.R > 200 && p.G > 190 && p.B > 170) return Ink.None; // the ivory body, or a light ring
        if (p.R > 150 && p.G < 110 && p.B < 100) return Ink.Red;
        if (p.G > p.R + 30 && p.G > p.B + 10) return Ink.Green;
        if (p.B > p.R + 40 && p.B > p.G) return Ink.Blue;
        if (p.R < 90 && p.G < 90 && p.B < 120) return Ink.Ink;
        return Ink.None;
    }

    [Fact]
    public void Every_face_shows_its_suit_by_colour_and_shape_at_both_sizes_and_no_two_faces_look_alike()
    {
        Assert.True(display.Display.Problem is null, display.Display.Problem);
        // Read before the switch, so the finally block can put the earlier display back even when
        // an assertion fails.
        var previous = Environment.GetEnvironmentVariable("DISPLAY");
        SceneFrame.SetDisplay(display.Display.Display);
        try
        {
            var names = Names().ToList();
            var textures = names.ToDictionary(n => n, n => Texture2D.Decode(n, File.ReadAllBytes(Path.Combine(Sprites, n + ".png"))));
            using var window = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720, Resizable = false, Audio = false });
            window.Open();
            var faults = new List<string>();
            var small = new Dictionary<string, bool[]>();
            foreach (var (w, h) in Sizes)
            {
                var list = new DrawList { Background = new Color(0.07f, 0.36f, 0.24f) };
                int cell = w + 12, rowH = h + 12;
                for (int i = 0; i < names.Count; i++)
                {
                    // Ten faces to a row. At the large size a cell is 66 x 86, so face 23 (column
                    // 3, row 2) starts at (208, 182). The read-back below repeats this arithmetic
                    // and must change with it.
                    float x = 10 + i % 10 * cell, y = 10 + i / 10 * rowH;
                    // The ivory reaches 4 pixels past the face on each side. The background would
                    // be classed as green, so it must stay out of the area that is read.
                    list.FillRect(new Rect(x - 4, y - 4, w + 8, h + 8), Ivory);
                    var tex = textures[names[i]];
                    list.DrawTexture(tex, new Rect(0, 0, tex.Width, tex.Height), new Rect(x, y, w, h), Color.White);
                }

                var pixels = window.RenderToPixels(list, 0, 0, 1280, 720);
                for (int i = 0; i < names.Count; i++)
                {
                    int x0 = 10 + i % 10 * cell, y0 = 10 + i / 10 * rowH;
                    var kinds = new Ink[w * h];
                    for (int y = 0; y < h; y++)
                    {
                        for (int x = 0; x < w; x++)
                        {
                            // Four bytes per pixel in rows of 1280; the fourth byte is not used.
                            int at = ((y0 + y) * 1280 + x0 + x) * 4;
                            kinds[y * w + x] = Kind((pixels[at], pixels[at + 1], pixels[at + 2]));
                        }
                    }

                    faults.AddRange(Check(names[i], kinds, w, h).Select(f => $"{names[i]} at {w}x{h}: {f}"));
                    // The mask keeps only inked or not, so two faces that differ in colour alone
                    // still count as alike.
                    if (w == Sizes[1].W) small[names[i]] = kinds.Select(k => k != Ink.None).ToArray();
                }
            }

            // Even as small as a discard in the smallest window, no face is the same picture as another.
            for (int a = 0; a < names.Count; a++)
            {
                for (int b = a + 1; b < names.Count; b++)
                {
                    // Compares position by position; of the 450 pixels of a small face at least 12
                    // must differ.
                    int differ = small[names[a]].Zip(small[names[b]]).Count(p => p.First != p.Second);
                    if (differ < 12) faults.Add($"{names[a]} and {names[b]} differ in {differ} pixels only at the small size");
                }
            }

            Assert.True(faults.Count == 0, string.Join('\n', faults));
        }
        finally
        {
            SceneFrame.SetDisplay(previous);
        }
    }

    private static IEnumerable<string> Check(string name, Ink[] kinds, int w, int h)
    {
        // Counts one ink in rows y0 up to but not including y1; a negative y1 means down to the
        // last row.
        int Count(Ink k, int y0 = 0, int y1 = -1) => Enumerable.Range(y0 * w, ((y1 < 0 ? h : y1) - y0) * w).Count(i => kinds[i] == k);
        // All inked pixels of the face. Limits based on it scale with the drawing, those based on
        // area with the size: 1.5% of the area is 60 pixels at 54 x 74 but 7 at 18 x 25.
        int total = kinds.Count(k => k != Ink.None);
        float area = w * h;
        char suit = name[^1];
        int value = suit == 'J' ? 0 : name[5] - '0';
        switch (suit)
        {
            case 'm':
                // The numeral in dark ink over a red 万: ink above, red below, nothing green or blue.
                if (Count(Ink.Ink, 0, h / 2) < area * 0.015) yield return "no dark numeral in the upper half";
                if (Count(Ink.Red, h / 2) < area * 0.04) yield return "no red 万 in the lower half";
                if (Count(Ink.Red, 0, h * 2 / 5) > Count(Ink.Ink, 0, h * 2 / 5)) yield return "red above the numeral";
                if (Count(Ink.Green) + Count(Ink.Blue) > area * 0.02) yield return "green or blue on a character";
                break;
            case 'J':
                if (Count(Ink.Red) < area * 0.12) yield return "the red 中 is missing";
                if (total - Count(Ink.Red) > area * 0.03) yield return "colours other than red on the red dragon";
                break;
            case 's':
                if (Count(Ink.Green) < total * 0.4) yield return "bamboo is not mostly green";
                if (value > 1 && value != 8 && w >= 50)
                {
                    // Sticks: their coloured parts are tall and narrow (the 8's lean together in an M over a W).
                    var blobs = Blobs(kinds, w, h);
                    var sticks = blobs.Where(b => b.H > b.W * 2).ToList();
                    // Two upright sticks are enough for any value tested here, so sticks that
                    // touch and merge into one blob do not fail the face by themselves.
                    if (sticks.Count < Math.Min(value, 2)) yield return $"{sticks.Count} upright sticks";
                }

                if (value == 1 && (Count(Ink.Red) < 3 || Count(Ink.Green) < area * 0.05)) yield return "the bird has no red head or green body";
                break;
            case 'p':
                if (Count(Ink.Blue) + Count(Ink.Green) + Count(Ink.Red) < area * 0.1) yield return "no coloured coins";
                if (w >= 50)
                {
                    // Coins: as many round blobs as the value (the 1 is one large coin); a coin's centre, inside its
                    // light ring, is part of it.
                    var all = Blobs(kinds, w, h).Where(b => b.Size > 6).ToList();
                    // Drops a blob whose box lies within another's, so a centre cut off by its
                    // light ring is not counted as a second coin.
                    var blobs = all.Where(b => !all.Any(o => !o.Equals(b) && o.X <= b.X && o.Y <= b.Y && o.X + o.W >= b.X + b.W && o.Y + o.H >= b.Y + b.H)).ToList();
                    if (blobs.Count != value) yield return $"{blobs.Count} coins for the {value}";
                    // Sides may differ by up to 1.4 times: 14 x 10 passes, 15 x 10 does not.
                    foreach (var b in blobs.Where(b => b.W > b.H * 1.4 || b.H > b.W * 1.4)) yield return $"a coin {b.W}x{b.H} is not round";
                }

                break;
        }
    }

    // Connected parts of coloured pixels (4-neighbours): their boxes and sizes.
    private static List<(int X, int Y, int W, int H, int Size)> Blobs(Ink[] kinds, int w, int h)
    {
        // Marked when a pixel is pushed, not when it is popped, so each pixel enters the stack
        // once and size stays exact.
        var seen = new bool[kinds.Length];
        var found = new List<(int, int, int, int, int)>();
        var stack = new Stack<int>();
        for (int start = 0; start < kinds.Length; start++)
        {
            // Different inks that touch join into one blob; only uninked pixels separate them.
            if (seen[start] || kinds[start] == Ink.None) continue;
            // The box starts inside out, so the first pixel popped sets all four edges.
            int x0 = w, x1 = 0, y0 = h, y1 = 0, size = 0;
            stack.Push(start);
            seen[start] = true;
            while (stack.Count > 0)
            {
                int i = stack.Pop();
                int x = i % w, y = i / w;
                (x0, x1, y0, y1) = (Math.Min(x0, x), Math.Max(x1, x), Math.Min(y0, y), Math.Max(y1, y));
                size++;
                // A neighbour beyond an edge becomes -1 and is skipped; without the x tests, the
                // end of one row would join the start of the next.
                foreach (int n in new[] { x > 0 ? i - 1 : -1, x < w - 1 ? i + 1 : -1, y > 0 ? i - w : -1, y < h - 1 ? i + w : -1 })
                {
                    if (n < 0 || seen[n] || kinds[n] == Ink.None) continue;
                    seen[n] = true;
                    stack.Push(n);
                }
            }

            // Both edges are inclusive, hence the + 1: columns 3 to 7 give a width of 5.
            found.Add((x0, y0, x1 - x0 + 1, y1 - y0 + 1, size));
        }

        return found;
    }
}
