/*
 * Detects any change in GameHuLogic's answers by writing each answer out as text, hashing it and
 * comparing the hash with a recorded list. The list is matched by position, hand cases first and
 * ready-hand cases after them, so adding, removing or reordering cases calls for a new recording.
 * HandAnswer and TingAnswer produce the texts, each covering both rule families, with analysers
 * taken from a shared Logics. Only hashes are stored, so for a mismatch the test works the answer
 * out again to show it.
 */
using System.Text;
using Orvex;

namespace Framework.Tests.Mahjong;

/// <summary>
/// Every answer of the win check (type and whole arrangement) and of the ready-hand analysis (answer, JSON
/// text, the table's size and the result left behind) over <see cref="EquivalenceCases"/>, with and without
/// the additional hand types, against the answers recorded in fixtures/mahjong/equivalence.txt (one hash per
/// case). Setting MAHJONG_EQUIVALENCE_WRITE to a file path records the current answers there instead.
/// </summary>
[Collection("Host")]
public class GameHuLogicEquivalenceTests
{
    private const string WriteVariable = "MAHJONG_EQUIVALENCE_WRITE";

    [Fact]
    public void Answers_match_the_recorded_ones_for_every_case()
    {
        // Shared by both lists. Each ToList runs its cases at once, which fixes the order in which
        // the reused analysers see them.
        var logics = new Logics();
        var hands = EquivalenceCases.Hands().Select(c => Hash(HandAnswer(logics, c))).ToList();
        var tings = EquivalenceCases.Tings().Select(c => Hash(TingAnswer(logics, c))).ToList();

        string? write = Environment.GetEnvironmentVariable(WriteVariable);
        if (!string.IsNullOrEmpty(write))
        {
            // A recording run returns before the comparison and so passes whatever the answers
            // are. The header starts with '#', which the reader skips; each hash is padded to
            // eight hex digits.
            var sb = new StringBuilder();
            sb.Append("# hands ").Append(hands.Count).Append(", tings ").Append(tings.Count).Append('\n');
            foreach (uint h in hands.Concat(tings)) sb.Append(h.ToString("x8", System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
            File.WriteAllText(write, sb.ToString());
            return;
        }

        var recorded = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "fixtures", "mahjong", "equivalence.txt"))
            .Where(l => !l.StartsWith('#'))
            .Select(l => Convert.ToUInt32(l, 16))
            .ToList();
        // Checked first so that the loops below cannot index past the recorded list.
        Assert.Equal(hands.Count + tings.Count, recorded.Count);

        // The first case that differs, shown with its input and the answer given now.
        var handCases = EquivalenceCases.Hands().ToList();
        for (int i = 0; i < hands.Count; i++)
        {
            if (hands[i] != recorded[i])
            {
                var c = handCases[i];
                // The answer shown comes from new analysers. If it looks right although the hash
                // differs, suspect state carried over from an earlier case.
                Assert.Fail($"hand case {i}: size {c.Size}, joker {c.Joker}, counts [{string.Join(",", c.Counts)}], melds {Melds(c.Melds)}; answer now {HandAnswer(new Logics(), c)}");
            }
        }

        var tingCases = EquivalenceCases.Tings().ToList();
        for (int i = 0; i < tings.Count; i++)
        {
            // Ready-hand hashes follow the hand hashes: with 10 hand cases, ready-hand case 2 is
            // entry 12.
            if (tings[i] != recorded[hands.Count + i])
            {
                var c = tingCases[i];
                Assert.Fail($"ready-hand case {i}: size {c.Size}, joker {c.Joker}, codes [{string.Join(",", c.Codes)}], repertory [{string.Join(",", c.Repertory)}], melds {Melds(c.Melds)}; answer now {TingAnswer(new Logics(), c)}");
            }
        }
    }

    /// <summary>One analyser per tile set and rule family, reused from case to case as the scripts do.</summary>
    private sealed class Logics
    {
        private readonly Dictionary<(int, bool), GameHuLogic> _logics = [];

        public GameHuLogic Get(int size, bool xl)
        {
            if (!_logics.TryGetValue((size, xl), out var logic))
            {
                logic = new GameHuLogic(size) { AddXLHuLogic = xl };
                _logics.Add((size, xl), logic);
            }

            return logic;
        }
    }

    /// <summary>
    /// Joins the base answer and then the XL one, each closed by ';'. A hand of type 1 with pair 13
    /// and four sets starts "1:1,4,13,13|".
    /// </summary>
    private static string HandAnswer(Logics logics, EquivalenceCases.HandCase c)
    {
        var sb = new StringBuilder();
        foreach (bool xl in new[] { false, true })
        {
            var logic = logics.Get(c.Size, xl);
            try
            {
                int type = logic.IsCanHP(c.Joker, c.Counts, c.Melds!);
                sb.Append(type).Append(':');
                Append(sb, logic.m_result);
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                // An exception counts as an answer. Only its type name goes in, so rewording a
                // message does not change the hash.
                sb.Append("throws ").Append(e.GetType().Name);
            }

            sb.Append(';');
        }

        return sb.ToString();
    }

    private static string TingAnswer(Logics logics, EquivalenceCases.TingCase c)
    {
        var sb = new StringBuilder();
        foreach (bool xl in new[] { false, true })
        {
            var logic = logics.Get(c.Size, xl);
            try
            {
                bool ting = logic.IsTingCard(c.Joker, c.Codes, c.Repertory, c.Melds!, out string text);
                // The table's size and text come before the result, since the analysis also leaves
                // values in m_result that callers could come to depend on.
                sb.Append(ting).Append(':').Append(logic.m_tingCard.data.Count).Append(':').Append(text).Append(':');
                Append(sb, logic.m_result);
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                sb.Append("throws ").Append(e.GetType().Name);
            }

            sb.Append(';');
        }

        return sb.ToString();
    }

    private static void Append(StringBuilder sb, HP_Result r)
    {
        sb.Append(r.byHuType).Append(',').Append(r.byComCount).Append(',').Append(r.byJCardData[0]).Append(',').Append(r.byJCardData[1]);
        // Writes every row, not just the first byComCount, so stale values in unused rows change
        // the hash too.
        foreach (var row in r.byCardData) sb.Append('|').Append(string.Join(",", row));
    }

    /// <summary>
    /// Cases may hold a null meld or a meld without tiles; both print as "null" instead of
    /// throwing.
    /// </summary>
    private static string Melds(TagWeaveItem?[] melds)
        => string.Join(" ", melds.Select(m => m?.byCardDatas is null ? "null" : string.Join(",", m.byCardDatas)));

    /// <summary>FNV-1a over the UTF-8 bytes.</summary>
    private static uint Hash(string s)
    {
        // The multiplication relies on uint overflow wrapping. string.GetHashCode would not do
        // here, because .NET varies it from process to process.
        uint h = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(s))
        {
            h ^= b;
            h *= 16777619;
        }

        return h;
    }
}
