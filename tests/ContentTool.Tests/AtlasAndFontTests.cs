/*
 * Checks two ways of making picture assets: packing a folder of sprite images into one atlas
 * texture, and baking the characters found in text files into a bitmap font. The tests write small
 * sources under a temp folder, run the packer, the full build or the font command on them, and
 * then decode the results with the engine's own loaders. Two small resolvers stand between a
 * decoded asset and its texture. A headless engine host lives as long as each test and is disposed
 * before the temp folder is removed.
 */
using Engine;
using Engine.RaylibBackend;
using Mirel.ContentTool;

namespace ContentTool.Tests;

[Collection("Host")]
public sealed class AtlasAndFontTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "mirel-atlas-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        // DirectoryNotFoundException is an IOException, so a test that never created the folder
        // also ends quietly here.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// The image has a single colour, so any pixel of its packed rectangle shows which image landed
    /// there.
    /// </summary>
    private static byte[] Png(int w, int h, Color c)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) t.SetPixel(x, y, c);
        }

        return PngEncoder.Encode(t);
    }

    /// <summary>
    /// The three images differ in size and colour, so a mix-up in the atlas shows. Only "frame" has
    /// an entry in borders.json; the returned path is the sprite folder itself, while the build
    /// test uses the tree under _root.
    /// </summary>
    private string SpriteFolder()
    {
        var dir = Path.Combine(_root, "Bundles", "Atlas", "Icons.sprites");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "red.png"), Png(20, 30, Color.Red));
        File.WriteAllBytes(Path.Combine(dir, "blue.png"), Png(40, 10, Color.Blue));
        File.WriteAllBytes(Path.Combine(dir, "frame.png"), Png(24, 24, Color.Green));
        File.WriteAllText(Path.Combine(dir, "borders.json"), "{\"frame\": [4, 5, 6, 7]}");
        return dir;
    }

    /// <summary>
    /// Answers only to the texture name handed to the packer; a reference to another file gets
    /// null.
    /// </summary>
    private sealed class OneTexture(Texture2D t) : IAssetResolver
    {
        public EngineObject? Resolve(AssetReference reference, Type type) => reference.File == "Icons.png" ? t : null;
    }

    [Fact]
    public void Sprite_images_pack_into_one_texture_whose_rectangles_hold_each_image()
    {
        var (png, json) = AtlasPacker.Pack(SpriteFolder(), "Icons.png");
        var texture = Texture2D.Decode("Icons.png", png);
        var atlas = (WidgetAtlas)ContentKinds.Decode(ContentKinds.Atlas, "Icons", json, new OneTexture(texture));

        Assert.Equal(3, atlas.Sprites.Count);
        foreach (var (name, w, h, c) in new[] { ("red", 20, 30, Color.Red), ("blue", 40, 10, Color.Blue), ("frame", 24, 24, Color.Green) })
        {
            var s = atlas.GetSprite(name)!;
            Assert.Equal((w, h), (s.Width, s.Height));
            Assert.Equal(c, texture.GetPixel(s.X, s.Y));
            // Opposite corners prove position and size together: red, 20 by 30, must be red at (X,
            // Y) and at (X + 19, Y + 29).
            Assert.Equal(c, texture.GetPixel(s.X + w - 1, s.Y + h - 1));
        }

        var frame = atlas.GetSprite("frame")!;
        // Four different numbers make a swapped side visible; the order in borders.json is left,
        // right, top, bottom.
        Assert.Equal((4, 5, 6, 7), (frame.BorderLeft, frame.BorderRight, frame.BorderTop, frame.BorderBottom));
        var rects = atlas.Sprites.Select(s => s.Rect).ToArray();
        for (int i = 0; i < rects.Length; i++)
        {
            for (int j = i + 1; j < rects.Length; j++)
            {
                // Rectangles overlap when their ranges cross on both axes. The strict comparison
                // lets edges touch: one with XMax 20 and one with X 20 do not overlap, since 20 <
                // 20 is false.
                Assert.False(rects[i].X < rects[j].XMax && rects[j].X < rects[i].XMax && rects[i].Y < rects[j].YMax && rects[j].Y < rects[i].YMax, "sprites overlap");
            }
        }
    }

    [Fact]
    public void The_build_turns_a_sprite_folder_into_an_atlas_bundle_and_refuses_a_second_source_of_the_same_group()
    {
        SpriteFolder();
        var settings = BuildSettings.FromAppConfigs("Linux");
        var result = new ContentBuilder(settings).Build(_root, Path.Combine(_root, "out"));
        Assert.Contains("atlas/icons" + settings.BundleExt, result.Bundles.Keys);

        // Icons.json and Icons.sprites in the same folder both stand for the group Atlas/Icons,
        // and the build must refuse this instead of choosing one.
        File.WriteAllText(Path.Combine(_root, "Bundles", "Atlas", "Icons.json"), "{\"kind\":\"atlas\"}");
        var e = Assert.Throws<ContentBuildException>(() => new ContentBuilder(settings).Build(_root, Path.Combine(_root, "out2")));
        Assert.Contains("sprite folder", e.Message);

        // The clashing file has to go first, or the next build could fail for the old reason and
        // prove nothing about the broken image.
        File.Delete(Path.Combine(_root, "Bundles", "Atlas", "Icons.json"));
        File.WriteAllText(Path.Combine(_root, "Bundles", "Atlas", "Icons.sprites", "broken.png"), "not an image");
        Assert.Throws<ContentBuildException>(() => new ContentBuilder(settings).Build(_root, Path.Combine(_root, "out3")));
    }

    [Fact]
    public void A_baked_font_has_every_character_of_the_scanned_texts_and_loads_as_a_bitmap_font()
    {
        var src = Path.Combine(_root, "texts");
        Directory.CreateDirectory(src);
        File.WriteAllText(Path.Combine(src, "a.lua"), "print(\"红中发财\")");
        File.WriteAllText(Path.Combine(src, "b.bin"), "不扫描");
        var found = SystemFonts.FindChineseFont();
        Assert.True(found is not null, "no Chinese font on this machine: tools/ensure-test-deps.sh installs one");

        int glyphs = FontBakeCommand.Run([src], Path.Combine(_root, "font"), "ui", null, 24);
        // ASCII 32 to 126 makes 95 characters. The script adds 红中发财, and its Latin letters, quotes
        // and brackets are already counted, so the sum is 99.
        Assert.Equal(95 + 4, glyphs); // printable ASCII and the four characters of the script
        var font = (Font)ContentKinds.Decode(ContentKinds.Font, "ui", File.ReadAllBytes(Path.Combine(_root, "font", "ui.json")),
            new PngResolver(Path.Combine(_root, "font", "ui.png")));
        Assert.True(font.IsBitmap);
        Assert.Equal(24, font.BaseSize);
        Assert.True(font.HasCharacter('红') && font.HasCharacter('A'));
        // This character occurs only in b.bin, so its absence shows that the file was not scanned.
        Assert.False(font.HasCharacter('扫'));
        var g = font.Glyphs!['中'];
        Assert.True(g.Advance > 15 && g.Source.Width > 10);
        // Both strings have two characters, so the difference comes from the glyph widths alone.
        Assert.True(TextMetrics.Measure(font, "红中", 24) > TextMetrics.Measure(font, "AA", 24));
    }

    /// <summary>
    /// Gives the same PNG for whatever name is asked, decoded again on each call; it fits a font
    /// with a single texture.
    /// </summary>
    private sealed class PngResolver(string path) : IAssetResolver
    {
        public EngineObject? Resolve(AssetReference reference, Type type) => Texture2D.Decode(reference.File ?? "", File.ReadAllBytes(path));
    }
}
