using System.Globalization;
using System.Text;

namespace Tessera.Backend.Service;

/// <summary>
/// The display-name rules: compatibility-normalised (NFKC, so full-width and other look-alike forms become their
/// plain letters), trimmed, inner runs of blanks made one space, 3 to 25 characters of letters, digits, blanks and
/// a few punctuation marks; nothing invisible or controlling. Uniqueness ignores case.
/// </summary>
public static class DisplayNames
{
    public const int MinLength = 3;
    public const int MaxLength = 25;

    /// <summary>The punctuation a name may hold besides letters, digits and blanks.</summary>
    public const string AllowedPunctuation = "-_.'!?&";

    // Longer input is refused before it is normalised, so a huge name costs nothing.
    private const int LongestInput = 200;

    /// <summary>The name as it will be stored, or the reason it cannot be.</summary>
    public static bool TryNormalise(string? requested, out string name, out string problem)
    {
        name = "";
        if (requested is null)
        {
            problem = "displayName is missing.";
            return false;
        }
        if (requested.Length > LongestInput)
        {
            problem = $"The display name must have {MinLength} to {MaxLength} characters.";
            return false;
        }
        if (!IsWellFormed(requested))
        {
            problem = "The display name holds a broken character.";
            return false;
        }
        var built = new StringBuilder(requested.Length);
        var pendingBlank = false;
        var length = 0;
        var afterLetter = false;
        foreach (var rune in requested.Normalize(NormalizationForm.FormKC).EnumerateRunes())
        {
            if (Rune.GetUnicodeCategory(rune) == UnicodeCategory.SpaceSeparator)
            {
                pendingBlank = length > 0;
                continue;
            }
            if (!IsAllowed(rune, out problem)) return false;
            var mark = Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark;
            if (mark && (pendingBlank || !afterLetter))
            {
                problem = "The display name holds an accent with no letter to carry it.";
                return false;
            }
            afterLetter = mark || Rune.IsLetter(rune);
            if (pendingBlank)
            {
                built.Append(' ');
                length++;
                pendingBlank = false;
            }
            built.Append(rune.ToString());
            length++;
        }
        if (length < MinLength || length > MaxLength)
        {
            problem = $"The display name must have {MinLength} to {MaxLength} characters.";
            return false;
        }
        name = built.ToString();
        problem = "";
        return true;
    }

    /// <summary>The key two names share when they differ only in case.</summary>
    public static string UniquenessKey(string normalisedName) => normalisedName.ToUpperInvariant().ToLowerInvariant();

    private static bool IsAllowed(Rune rune, out string problem)
    {
        problem = "";
        switch (Rune.GetUnicodeCategory(rune))
        {
            case UnicodeCategory.UppercaseLetter:
            case UnicodeCategory.LowercaseLetter:
            case UnicodeCategory.TitlecaseLetter:
            case UnicodeCategory.ModifierLetter:
            case UnicodeCategory.OtherLetter:
            case UnicodeCategory.DecimalDigitNumber:
            // Combining marks carry the vowels and accents of many scripts.
            case UnicodeCategory.NonSpacingMark:
            case UnicodeCategory.SpacingCombiningMark:
                return true;
            case UnicodeCategory.Control:
            case UnicodeCategory.Format:
            case UnicodeCategory.LineSeparator:
            case UnicodeCategory.ParagraphSeparator:
            case UnicodeCategory.Surrogate:
            case UnicodeCategory.PrivateUse:
            case UnicodeCategory.OtherNotAssigned:
                problem = "The display name holds a control or invisible character.";
                return false;
        }
        if (rune.IsAscii && AllowedPunctuation.Contains((char)rune.Value)) return true;
        problem = $"The display name may hold only letters, digits, blanks and {AllowedPunctuation}.";
        return false;
    }

    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(text[i])) return false;
        }
        return true;
    }
}
