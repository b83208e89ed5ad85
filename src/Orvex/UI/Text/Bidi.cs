namespace Orvex.UI;

/// <summary>
/// The Unicode bidirectional algorithm: the paragraph's direction, the explicit embeddings, overrides
/// and isolates (up to 125 levels deep), the weak, bracket-pair, neutral and implicit rules, the reset of
/// whitespace at line ends and the reordering of a line. Even levels run left to right, odd levels right
/// to left. The explicit formatting characters and boundary neutrals take the level of the character
/// before them (they draw nothing).
/// </summary>
internal static partial class Bidi
{
    [ThreadStatic] static BidiParagraph? t_paragraph;

    /// <summary>
    /// True when the first strong character of <paramref name="types"/>, outside isolates, runs right to
    /// left: the paragraph's direction when the text does not set one.
    /// </summary>
    public static bool IsRightToLeft(ReadOnlySpan<BidiClass> types)
    {
        int isolates = 0;
        foreach (BidiClass type in types)
        {
            switch (type)
            {
                case BidiClass.LRI or BidiClass.RLI or BidiClass.FSI:
                    isolates++;
                    break;
                case BidiClass.PDI:
                    isolates = Math.Max(0, isolates - 1);
                    break;
                case BidiClass.L when isolates == 0:
                    return false;
                case BidiClass.R or BidiClass.AL when isolates == 0:
                    return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Fills <paramref name="levels"/> for one paragraph (no paragraph separator inside) of the code points
    /// <paramref name="codePoints"/>, whose types are <paramref name="types"/>, at
    /// <paramref name="paragraphLevel"/>; <paramref name="types"/> may be rewritten as the rules resolve it.
    /// </summary>
    public static void Resolve(ReadOnlySpan<int> codePoints, Span<BidiClass> types, Span<byte> levels, byte paragraphLevel)
    {
        if (paragraphLevel == 0 && !HasRightToLeft(types))
        {
            // No right-to-left letter, Arabic digit or control: every level is the paragraph's.
            levels.Clear();
            return;
        }
        (t_paragraph ??= new BidiParagraph()).Resolve(codePoints, types, levels, paragraphLevel);
    }

    static bool HasRightToLeft(ReadOnlySpan<BidiClass> types)
    {
        foreach (BidiClass type in types)
        {
            if (type is BidiClass.R or BidiClass.AL or BidiClass.AN or >= BidiClass.LRE and <= BidiClass.FSI)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Resets to <paramref name="paragraphLevel"/> the levels of one line's tabs and paragraph separators,
    /// and of the whitespace, isolate controls and skipped characters before them and at the line's end,
    /// so that they stay where the paragraph puts them. <paramref name="types"/> are the characters' own
    /// types, before resolving.
    /// </summary>
    public static void ResetWhitespace(ReadOnlySpan<BidiClass> types, Span<byte> levels, byte paragraphLevel)
    {
        bool trailing = true;
        for (int k = types.Length - 1; k >= 0; k--)
        {
            BidiClass type = types[k];
            if (type is BidiClass.S or BidiClass.B)
            {
                levels[k] = paragraphLevel;
                trailing = true;
            }
            else if (trailing && IsWhitespaceLike(type))
            {
                levels[k] = paragraphLevel;
            }
            else
            {
                trailing = false;
            }
        }
    }

    static bool IsWhitespaceLike(BidiClass type) => type is BidiClass.WS or BidiClass.BN
        or BidiClass.LRE or BidiClass.RLE or BidiClass.LRO or BidiClass.RLO or BidiClass.PDF
        or BidiClass.LRI or BidiClass.RLI or BidiClass.FSI or BidiClass.PDI;

    /// <summary>
    /// Writes into <paramref name="order"/> the visual order (left to right) of the items of one line whose
    /// levels are <paramref name="levels"/>: from the highest level down to the lowest odd one, every
    /// stretch at that level or above is reversed.
    /// </summary>
    public static void Reorder(ReadOnlySpan<byte> levels, Span<int> order)
    {
        int n = levels.Length;
        byte highest = 0;
        byte lowestOdd = byte.MaxValue;
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            highest = Math.Max(highest, levels[i]);
            if (levels[i] % 2 == 1)
            {
                lowestOdd = Math.Min(lowestOdd, levels[i]);
            }
        }
        for (int level = highest; level >= lowestOdd && level > 0; level--)
        {
            for (int i = 0; i < n; i++)
            {
                if (levels[order[i]] < level)
                {
                    continue;
                }
                int end = i;
                while (end < n && levels[order[end]] >= level)
                {
                    end++;
                }
                order[i..end].Reverse();
                i = end;
            }
        }
    }
}
