using System.Globalization;
using System.Text;

namespace Mirel.TableService.Grains;

/// <summary>
/// Login names: normalised to NFC, 1 to 24 characters (Unicode scalar values) of letters, marks, digits,
/// punctuation and symbols, with single spaces inside. Format characters (bidirectional overrides,
/// zero-width joiners), line and paragraph separators, control, private-use, surrogate and unassigned code
/// points are refused, as is the replacement character (a name that did not decode).
/// </summary>
public static class PlayerNames
{
    public const int MaxLength = 24;

    /// <summary>The account name a requested name stands for, or null when the name is not allowed.</summary>
    public static string? Normalize(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength * 4) return null;
        string nfc;
        try
        {
            nfc = name.Normalize(NormalizationForm.FormC);
        }
        catch (ArgumentException)
        {
            return null; // a lone surrogate
        }

        int count = 0;
        bool lastWasSpace = true; // no leading space
        foreach (var rune in nfc.EnumerateRunes())
        {
            if (++count > MaxLength || rune.Value == 0xFFFD) return null;
            var category = Rune.GetUnicodeCategory(rune);
            if (category == UnicodeCategory.SpaceSeparator)
            {
                if (rune.Value != ' ' || lastWasSpace) return null;
                lastWasSpace = true;
                continue;
            }

            if (!Allowed(category)) return null;
            lastWasSpace = false;
        }

        return count == 0 || lastWasSpace ? null : nfc;
    }

    private static bool Allowed(UnicodeCategory category) => category switch
    {
        UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
            or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter => true,
        UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark => true,
        UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber or UnicodeCategory.OtherNumber => true,
        UnicodeCategory.ConnectorPunctuation or UnicodeCategory.DashPunctuation or UnicodeCategory.OpenPunctuation
            or UnicodeCategory.ClosePunctuation or UnicodeCategory.InitialQuotePunctuation
            or UnicodeCategory.FinalQuotePunctuation or UnicodeCategory.OtherPunctuation => true,
        UnicodeCategory.MathSymbol or UnicodeCategory.CurrencySymbol or UnicodeCategory.ModifierSymbol or UnicodeCategory.OtherSymbol => true,
        _ => false, // Cc, Cf, Cs, Co, Cn, Zl, Zp
    };
}
