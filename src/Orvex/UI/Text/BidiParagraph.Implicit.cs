namespace Orvex.UI;

internal sealed partial class BidiParagraph
{
    /// <summary>The most brackets open at once that pairing follows; past it, pairing stops for the sequence.</summary>
    const int MaxOpenBrackets = 63;

    readonly int[] _bracketCloser = new int[MaxOpenBrackets];
    readonly int[] _bracketAt = new int[MaxOpenBrackets];
    BidiClass[] _t = new BidiClass[64];
    long[] _pairs = new long[32];

    void GrowSequence(int length)
    {
        _t = new BidiClass[length];
        _pairs = new long[length / 2 + 1];
    }

    /// <summary>
    /// The weak, bracket-pair, neutral and implicit rules over the isolating run sequence in the sequence
    /// buffer (<paramref name="length"/> characters at <paramref name="level"/>, bounded by
    /// <paramref name="sos"/> and <paramref name="eos"/>), as if its characters stood side by side.
    /// </summary>
    void ResolveSequence(ReadOnlySpan<int> codePoints, Span<BidiClass> types, Span<byte> levels, int length, byte level, BidiClass sos, BidiClass eos)
    {
        Span<BidiClass> t = _t.AsSpan(0, length);
        for (int p = 0; p < length; p++)
        {
            t[p] = types[_sequence[p]];
        }
        Weak(t, sos);
        BidiClass embedding = level % 2 == 0 ? BidiClass.L : BidiClass.R;
        BracketPairs(codePoints, t, sos, embedding);
        Neutrals(t, sos, eos, embedding);
        for (int p = 0; p < length; p++)
        {
            int i = _sequence[p];
            types[i] = t[p];
            levels[i] = (level % 2, t[p]) switch
            {
                (0, BidiClass.R) => (byte)(level + 1),
                (0, BidiClass.AN or BidiClass.EN) => (byte)(level + 2),
                (1, BidiClass.L or BidiClass.EN or BidiClass.AN) => (byte)(level + 1),
                _ => level,
            };
        }
    }

    static void Weak(Span<BidiClass> t, BidiClass sos)
    {
        int n = t.Length;
        // Marks take the type before them (a neutral after an isolate's bounds).
        for (int p = 0; p < n; p++)
        {
            if (t[p] == BidiClass.NSM)
            {
                t[p] = p == 0 ? sos : t[p - 1] is BidiClass.LRI or BidiClass.RLI or BidiClass.FSI or BidiClass.PDI ? BidiClass.ON : t[p - 1];
            }
        }
        // European digits after an Arabic letter are Arabic digits; Arabic letters are right to left.
        BidiClass strong = sos;
        for (int p = 0; p < n; p++)
        {
            if (t[p] is BidiClass.L or BidiClass.R or BidiClass.AL)
            {
                strong = t[p];
            }
            else if (t[p] == BidiClass.EN && strong == BidiClass.AL)
            {
                t[p] = BidiClass.AN;
            }
        }
        for (int p = 0; p < n; p++)
        {
            if (t[p] == BidiClass.AL)
            {
                t[p] = BidiClass.R;
            }
        }
        // One separator between two numbers of a kind joins them.
        for (int p = 1; p + 1 < n; p++)
        {
            BidiClass before = t[p - 1];
            BidiClass after = t[p + 1];
            if (t[p] == BidiClass.ES && before == BidiClass.EN && after == BidiClass.EN)
            {
                t[p] = BidiClass.EN;
            }
            else if (t[p] == BidiClass.CS && before == after && before is BidiClass.EN or BidiClass.AN)
            {
                t[p] = before;
            }
        }
        // Currency and percent signs beside European digits count as digits.
        for (int p = 0; p < n; p++)
        {
            if (t[p] != BidiClass.ET)
            {
                continue;
            }
            int end = p;
            while (end < n && t[end] == BidiClass.ET)
            {
                end++;
            }
            if ((p > 0 && t[p - 1] == BidiClass.EN) || (end < n && t[end] == BidiClass.EN))
            {
                t[p..end].Fill(BidiClass.EN);
            }
            p = end - 1;
        }
        // Leftover separators and terminators are neutral; European digits after a left-to-right letter are left to right.
        strong = sos;
        for (int p = 0; p < n; p++)
        {
            BidiClass type = t[p];
            if (type is BidiClass.ES or BidiClass.CS or BidiClass.ET)
            {
                t[p] = BidiClass.ON;
            }
            else if (type is BidiClass.L or BidiClass.R)
            {
                strong = type;
            }
            else if (type == BidiClass.EN && strong == BidiClass.L)
            {
                t[p] = BidiClass.L;
            }
        }
    }

    /// <summary>
    /// Bracket pairs take the embedding direction when it is inside them, else the other direction when
    /// that is inside them and before them; marks right after a bracket that changed follow it.
    /// </summary>
    void BracketPairs(ReadOnlySpan<int> codePoints, Span<BidiClass> t, BidiClass sos, BidiClass embedding)
    {
        int pairs = FindPairs(codePoints, t);
        if (pairs == 0)
        {
            return;
        }
        _pairs.AsSpan(0, pairs).Sort();
        BidiClass opposite = embedding == BidiClass.L ? BidiClass.R : BidiClass.L;
        for (int k = 0; k < pairs; k++)
        {
            int open = (int)(_pairs[k] >> 32);
            int close = (int)_pairs[k];
            bool hasEmbedding = false;
            bool hasOpposite = false;
            for (int p = open + 1; p < close && !hasEmbedding; p++)
            {
                BidiClass strong = Strong(t[p]);
                hasEmbedding = strong == embedding;
                hasOpposite |= strong == opposite;
            }
            BidiClass resolved;
            if (hasEmbedding)
            {
                resolved = embedding;
            }
            else if (hasOpposite)
            {
                BidiClass context = sos;
                for (int p = open - 1; p >= 0; p--)
                {
                    if (Strong(t[p]) is BidiClass.L or BidiClass.R)
                    {
                        context = Strong(t[p]);
                        break;
                    }
                }
                resolved = context == opposite ? opposite : embedding;
            }
            else
            {
                continue;
            }
            SetBracket(t, open, resolved);
            SetBracket(t, close, resolved);
        }
    }

    void SetBracket(Span<BidiClass> t, int p, BidiClass resolved)
    {
        t[p] = resolved;
        for (int q = p + 1; q < t.Length && _original[_sequence[q]] == BidiClass.NSM; q++)
        {
            t[q] = resolved;
        }
    }

    /// <summary>Pairs opening and closing brackets that are still neutral; the pairs go into <see cref="_pairs"/> (opening in the high half).</summary>
    int FindPairs(ReadOnlySpan<int> codePoints, ReadOnlySpan<BidiClass> t)
    {
        int open = 0;
        int pairs = 0;
        for (int p = 0; p < t.Length; p++)
        {
            if (t[p] != BidiClass.ON)
            {
                continue;
            }
            int c = codePoints[_sequence[p]];
            int closer = BidiBrackets.ClosingOf(c);
            if (closer != 0)
            {
                if (open == MaxOpenBrackets)
                {
                    break;
                }
                _bracketCloser[open] = closer;
                _bracketAt[open] = p;
                open++;
            }
            else if (BidiBrackets.IsClosing(c))
            {
                int canonical = BidiBrackets.Canonical(c);
                for (int s = open - 1; s >= 0; s--)
                {
                    if (_bracketCloser[s] == canonical)
                    {
                        _pairs[pairs++] = ((long)_bracketAt[s] << 32) | (uint)p;
                        open = s;
                        break;
                    }
                }
            }
        }
        return pairs;
    }

    /// <summary>Neutrals between two characters of one direction take it; the others take the embedding direction.</summary>
    static void Neutrals(Span<BidiClass> t, BidiClass sos, BidiClass eos, BidiClass embedding)
    {
        int n = t.Length;
        for (int p = 0; p < n; p++)
        {
            if (!IsNeutral(t[p]))
            {
                continue;
            }
            int end = p;
            while (end < n && IsNeutral(t[end]))
            {
                end++;
            }
            BidiClass before = p == 0 ? sos : Strong(t[p - 1]);
            BidiClass after = end == n ? eos : Strong(t[end]);
            t[p..end].Fill(before == after ? before : embedding);
            p = end - 1;
        }
    }

    static bool IsNeutral(BidiClass t) => t is BidiClass.ON or BidiClass.WS or BidiClass.S or BidiClass.B
        or BidiClass.LRI or BidiClass.RLI or BidiClass.FSI or BidiClass.PDI;

    /// <summary>The direction a type counts as beside neutrals: digits count as right to left; ON when it has none.</summary>
    static BidiClass Strong(BidiClass t) => t switch
    {
        BidiClass.L => BidiClass.L,
        BidiClass.R or BidiClass.EN or BidiClass.AN => BidiClass.R,
        _ => BidiClass.ON,
    };
}
