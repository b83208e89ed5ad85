/*
 * Maps a code point to the BidiClass that the paragraph-direction, level and whitespace steps of
 * Bidi work from. ASCII goes to its own small table; other code points pass through a list of
 * exceptions, then their Unicode general category, then right-to-left block ranges, then the
 * category again. The first match wins, so the order of these stages is part of the result: a
 * narrower case has to stay ahead of the range or category that also covers it. Nothing is stored
 * between calls.
 */
using System.Globalization;

namespace Orvex.UI;

internal static partial class Bidi
{
    /// <summary>
    /// The bidirectional type of a code point: from its general category and block, with the characters
    /// whose type differs from that listed.
    /// </summary>
    public static BidiClass ClassOf(int c)
    {
        // Negative values land here too and come out as BN; a value above 0x10FFFF makes the
        // category lookup below throw.
        if (c < 0x80)
        {
            return Ascii(c);
        }
        switch (c)
        {
            case 0x85 or 0x2029:
                return BidiClass.B;
            case 0xA0 or 0x202F or 0x2044 or 0x060C or 0xFE50 or 0xFE52 or 0xFE55 or 0xFF0C or 0xFF0E or 0xFF0F or 0xFF1A:
                return BidiClass.CS;
            case 0x207A or 0x207B or 0x208A or 0x208B or 0x2212 or 0xFB29 or 0xFE62 or 0xFE63 or 0xFF0B or 0xFF0D:
                return BidiClass.ES;
            case 0xB0 or 0xB1 or 0x0609 or 0x060A or 0x066A or 0x2213 or 0x212E or 0xA839 or 0xFE5F or 0xFE6A or 0xFF03 or 0xFF05
                or >= 0x2030 and <= 0x2034:
                return BidiClass.ET;
            // The digits U+06F0 to U+06F9 lie inside the 0x0600 to 0x07BF range below, which would
            // make them AL.
            case 0xB2 or 0xB3 or 0xB9 or 0x2070 or >= 0x2074 and <= 0x2079 or >= 0x2080 and <= 0x2089 or >= 0x2488 and <= 0x249B
                or >= 0x06F0 and <= 0x06F9 or >= 0xFF10 and <= 0xFF19 or >= 0x1D7CE and <= 0x1D7FF or >= 0x1F100 and <= 0x1F10A
                or >= 0x1FBF0 and <= 0x1FBF9:
                return BidiClass.EN;
            // U+0600 to U+0605 and U+06DD are Format characters, so the category step would reduce
            // them to BN; the digits from U+0660 would fall to AL.
            case >= 0x0600 and <= 0x0605 or >= 0x0660 and <= 0x0669 or 0x066B or 0x066C or 0x06DD or 0x0890 or 0x0891 or 0x08E2
                or >= 0x10D30 and <= 0x10D39 or >= 0x10E60 and <= 0x10E7E:
                return BidiClass.AN;
            case 0x200E:
                return BidiClass.L;
            case 0x200F:
                return BidiClass.R;
            case 0x061C or 0x070F:
                return BidiClass.AL;
            // Symbols inside the Arabic range that stay neutral, and U+FFF9 to U+FFFB, which as
            // Format characters would otherwise become BN.
            case 0x0606 or 0x0607 or 0x060E or 0x060F or 0x06DE or 0x06E9 or >= 0xFFF9 and <= 0xFFFB:
                return BidiClass.ON;
            // From here to U+2069 the controls also have category Format. Without their own cases
            // they would end as BN, and embeddings, overrides and isolates would have no effect.
            case 0x202A:
                return BidiClass.LRE;
            case 0x202B:
                return BidiClass.RLE;
            case 0x202C:
                return BidiClass.PDF;
            case 0x202D:
                return BidiClass.LRO;
            case 0x202E:
                return BidiClass.RLO;
            case 0x2066:
                return BidiClass.LRI;
            case 0x2067:
                return BidiClass.RLI;
            case 0x2068:
                return BidiClass.FSI;
            case 0x2069:
                return BidiClass.PDI;
        }
        UnicodeCategory category = CharUnicodeInfo.GetUnicodeCategory(c);
        switch (category)
        {
            // Marks are taken out before the block ranges, so a Hebrew point such as U+05B0
            // becomes NSM and follows its letter instead of counting as R.
            case UnicodeCategory.NonSpacingMark:
            case UnicodeCategory.EnclosingMark:
                return BidiClass.NSM;
            case UnicodeCategory.Format:
            case UnicodeCategory.Control:
                // Joiners, soft hyphen, word joiner, byte order mark, tags: skipped by the levels.
                return c is >= 0x110BD and <= 0x110CD or >= 0x13430 and <= 0x1343F ? BidiClass.L : BidiClass.BN;
            // Only unassigned code points reach the helper. Its mask test catches the last two of
            // each plane: 0x1FFFE & 0xFFFE is 0xFFFE. Other unassigned ones go on to the ranges
            // below.
            case UnicodeCategory.OtherNotAssigned when IsIgnorableUnassigned(c):
                return BidiClass.BN;
            case UnicodeCategory.SpaceSeparator:
            case UnicodeCategory.LineSeparator:
                return BidiClass.WS;
            case UnicodeCategory.ParagraphSeparator:
                return BidiClass.B;
        }
        // Whatever is left in these ranges is R, punctuation and unassigned code points included,
        // so U+05BE gives R although its category is punctuation.
        if (c is >= 0x0590 and <= 0x05FF or >= 0x07C0 and <= 0x085F or >= 0xFB1D and <= 0xFB4F
            or >= 0x10800 and <= 0x10CFF or >= 0x10D40 and <= 0x10EBF or >= 0x1E800 and <= 0x1EC6F)
        {
            return BidiClass.R;
        }
        // Comes before the currency test, so the currency sign U+060B is AL and not ET.
        if (c is >= 0x0600 and <= 0x07BF or >= 0x0860 and <= 0x08FF or >= 0xFB50 and <= 0xFDCF or >= 0xFDF0 and <= 0xFDFF
            or >= 0xFE70 and <= 0xFEFE or >= 0x10D00 and <= 0x10D3F or >= 0x10EC0 and <= 0x10EFF or >= 0x1EC70 and <= 0x1EFFF)
        {
            return BidiClass.AL;
        }
        switch (category)
        {
            case UnicodeCategory.CurrencySymbol:
                return BidiClass.ET;
            case UnicodeCategory.UppercaseLetter:
            case UnicodeCategory.LowercaseLetter:
            case UnicodeCategory.TitlecaseLetter:
            case UnicodeCategory.ModifierLetter:
            case UnicodeCategory.OtherLetter:
            case UnicodeCategory.SpacingCombiningMark:
            case UnicodeCategory.LetterNumber:
            // Digits of other scripts (Devanagari, Thai...) are letters to the algorithm.
            case UnicodeCategory.DecimalDigitNumber:
            case UnicodeCategory.PrivateUse:
            case UnicodeCategory.Surrogate:
            // Unassigned code points outside the right-to-left ranges, and lone surrogates, count
            // as L.
            case UnicodeCategory.OtherNotAssigned:
                return BidiClass.L;
            default:
                return BidiClass.ON;
        }
    }

    /// <summary>
    /// Arms are tried from the top: tab, line breaks and form feed are picked out before the
    /// remaining control characters become BN.
    /// </summary>
    static BidiClass Ascii(int c) => c switch
    {
        '\t' or 0x0B or 0x1F => BidiClass.S,
        '\n' or '\r' or >= 0x1C and <= 0x1E => BidiClass.B,
        ' ' or 0x0C => BidiClass.WS,
        < 0x20 or 0x7F => BidiClass.BN,
        >= '0' and <= '9' => BidiClass.EN,
        '+' or '-' => BidiClass.ES,
        '#' or '$' or '%' => BidiClass.ET,
        ',' or '.' or '/' or ':' => BidiClass.CS,
        >= 'A' and <= 'Z' or >= 'a' and <= 'z' => BidiClass.L,
        _ => BidiClass.ON,
    };

    /// <summary>Unassigned code points reserved as default-ignorable, and noncharacters.</summary>
    static bool IsIgnorableUnassigned(int c) =>
        c is 0x2065 or >= 0xFFF0 and <= 0xFFF8 or >= 0xE0000 and <= 0xE0FFF or >= 0xFDD0 and <= 0xFDEF || (c & 0xFFFE) == 0xFFFE;
}
