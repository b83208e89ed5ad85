namespace Orvex.UI;

/// <summary>
/// The working state of the bidirectional algorithm for one paragraph: the explicit levels from the
/// embedding, override and isolate controls, the isolating run sequences they make, and (in the other part
/// of this class) the rules applied to each sequence. Buffers are kept between paragraphs.
/// </summary>
internal sealed partial class BidiParagraph
{
    /// <summary>The deepest embedding level; controls that would go deeper are counted and ignored.</summary>
    const int MaxDepth = 125;

    readonly byte[] _stackLevel = new byte[MaxDepth + 2];
    readonly BidiClass[] _stackOverride = new BidiClass[MaxDepth + 2];
    readonly bool[] _stackIsolate = new bool[MaxDepth + 2];
    BidiClass[] _original = new BidiClass[64];
    int[] _matchingPdi = new int[64];
    int[] _open = new int[64];
    int[] _kept = new int[64];
    int[] _position = new int[64];
    int[] _runStart = new int[64];
    int[] _runOfChar = new int[64];
    bool[] _claimed = new bool[64];
    int[] _sequence = new int[64];
    byte[] _explicit = new byte[64];
    int _count;

    /// <summary>Fills <paramref name="levels"/> for a paragraph of <paramref name="codePoints"/> typed <paramref name="types"/>.</summary>
    public void Resolve(ReadOnlySpan<int> codePoints, Span<BidiClass> types, Span<byte> levels, byte paragraphLevel)
    {
        int n = types.Length;
        Grow(n);
        types.CopyTo(_original);
        MatchIsolates(types);
        ExplicitLevels(types, levels, paragraphLevel);
        // The bounds of a sequence compare explicit levels, not the ones earlier sequences resolve to.
        levels.CopyTo(_explicit);
        int kept = 0;
        for (int i = 0; i < n; i++)
        {
            if (!IsRemoved(_original[i]))
            {
                _position[i] = kept;
                _kept[kept++] = i;
            }
        }
        int runs = LevelRuns(levels, kept);
        for (int r = 0; r < runs; r++)
        {
            if (_claimed[r])
            {
                continue;
            }
            int length = Sequence(r, runs, _explicit);
            byte level = _explicit[_sequence[0]];
            int first = _sequence[0];
            int last = _sequence[length - 1];
            int before = _position[first] == 0 ? -1 : _kept[_position[first] - 1];
            int after = _position[last] + 1 == kept ? -1 : _kept[_position[last] + 1];
            byte beforeLevel = before < 0 ? paragraphLevel : _explicit[before];
            byte afterLevel = after < 0 || (IsIsolateInitiator(_original[last]) && _matchingPdi[last] < 0) ? paragraphLevel : _explicit[after];
            BidiClass sos = Math.Max(level, beforeLevel) % 2 == 0 ? BidiClass.L : BidiClass.R;
            BidiClass eos = Math.Max(level, afterLevel) % 2 == 0 ? BidiClass.L : BidiClass.R;
            ResolveSequence(codePoints, types, levels, length, level, sos, eos);
        }
        // Removed characters draw nothing: they take the level of the character before them.
        for (int i = 0; i < n; i++)
        {
            if (IsRemoved(_original[i]))
            {
                levels[i] = i == 0 ? paragraphLevel : levels[i - 1];
            }
        }
    }

    void Grow(int n)
    {
        if (_original.Length >= n)
        {
            return;
        }
        int length = Math.Max(n, _original.Length * 2);
        _original = new BidiClass[length];
        _matchingPdi = new int[length];
        _open = new int[length];
        _kept = new int[length];
        _position = new int[length];
        _runStart = new int[length + 1];
        _runOfChar = new int[length];
        _claimed = new bool[length];
        _sequence = new int[length];
        _explicit = new byte[length];
        GrowSequence(length);
    }

    /// <summary>Pairs every isolate initiator with the first PDI after it that no later initiator takes (-1 when none does).</summary>
    void MatchIsolates(ReadOnlySpan<BidiClass> types)
    {
        int open = 0;
        for (int i = 0; i < types.Length; i++)
        {
            _matchingPdi[i] = -1;
            if (IsIsolateInitiator(types[i]))
            {
                _open[open++] = i;
            }
            else if (types[i] == BidiClass.PDI && open > 0)
            {
                _matchingPdi[_open[--open]] = i;
            }
        }
    }

    /// <summary>The explicit levels and overrides: a stack of embeddings, overrides and isolates with overflow counters.</summary>
    void ExplicitLevels(Span<BidiClass> types, Span<byte> levels, byte paragraphLevel)
    {
        _count = 0;
        Push(paragraphLevel, BidiClass.ON, false);
        int overflowIsolates = 0;
        int overflowEmbeddings = 0;
        int validIsolates = 0;
        for (int i = 0; i < types.Length; i++)
        {
            BidiClass type = types[i];
            int top = _count - 1;
            switch (type)
            {
                case BidiClass.RLE or BidiClass.LRE or BidiClass.RLO or BidiClass.LRO:
                    {
                        levels[i] = _stackLevel[top];
                        int next = NextLevel(_stackLevel[top], type is BidiClass.RLE or BidiClass.RLO);
                        if (next <= MaxDepth && overflowIsolates == 0 && overflowEmbeddings == 0)
                        {
                            BidiClass over = type switch { BidiClass.RLO => BidiClass.R, BidiClass.LRO => BidiClass.L, _ => BidiClass.ON };
                            Push((byte)next, over, false);
                        }
                        else if (overflowIsolates == 0)
                        {
                            overflowEmbeddings++;
                        }
                        break;
                    }
                case BidiClass.RLI or BidiClass.LRI or BidiClass.FSI:
                    {
                        levels[i] = _stackLevel[top];
                        Override(types, i, top);
                        bool rightToLeft = type == BidiClass.RLI
                            || (type == BidiClass.FSI && Bidi.IsRightToLeft(types[(i + 1)..(_matchingPdi[i] < 0 ? types.Length : _matchingPdi[i])]));
                        int next = NextLevel(_stackLevel[top], rightToLeft);
                        if (next <= MaxDepth && overflowIsolates == 0 && overflowEmbeddings == 0)
                        {
                            validIsolates++;
                            Push((byte)next, BidiClass.ON, true);
                        }
                        else
                        {
                            overflowIsolates++;
                        }
                        break;
                    }
                case BidiClass.PDI:
                    if (overflowIsolates > 0)
                    {
                        overflowIsolates--;
                    }
                    else if (validIsolates > 0)
                    {
                        overflowEmbeddings = 0;
                        while (!_stackIsolate[_count - 1])
                        {
                            _count--;
                        }
                        _count--;
                        validIsolates--;
                    }
                    levels[i] = _stackLevel[_count - 1];
                    Override(types, i, _count - 1);
                    break;
                case BidiClass.PDF:
                    levels[i] = _stackLevel[top];
                    if (overflowIsolates > 0)
                    {
                        break;
                    }
                    if (overflowEmbeddings > 0)
                    {
                        overflowEmbeddings--;
                    }
                    else if (!_stackIsolate[top] && _count >= 2)
                    {
                        _count--;
                    }
                    break;
                case BidiClass.B:
                    levels[i] = paragraphLevel;
                    break;
                case BidiClass.BN:
                    levels[i] = _stackLevel[top];
                    break;
                default:
                    levels[i] = _stackLevel[top];
                    Override(types, i, top);
                    break;
            }
        }
    }

    void Push(byte level, BidiClass over, bool isolate)
    {
        _stackLevel[_count] = level;
        _stackOverride[_count] = over;
        _stackIsolate[_count] = isolate;
        _count++;
    }

    void Override(Span<BidiClass> types, int i, int entry)
    {
        if (_stackOverride[entry] != BidiClass.ON)
        {
            types[i] = _stackOverride[entry];
        }
    }

    /// <summary>The least odd (right to left) or even level above <paramref name="level"/>.</summary>
    static int NextLevel(int level, bool rightToLeft) => rightToLeft ? (level + 1) | 1 : (level + 2) & ~1;

    /// <summary>Splits the kept characters into runs of one level; the number of runs.</summary>
    int LevelRuns(ReadOnlySpan<byte> levels, int kept)
    {
        int runs = 0;
        for (int k = 0; k < kept; k++)
        {
            if (k == 0 || levels[_kept[k]] != levels[_kept[k - 1]])
            {
                _runStart[runs] = k;
                _claimed[runs] = false;
                runs++;
            }
            _runOfChar[_kept[k]] = runs - 1;
        }
        _runStart[runs] = kept;
        return runs;
    }

    /// <summary>
    /// Gathers into the sequence buffer the isolating run sequence that starts with run
    /// <paramref name="run"/>: a run that ends with an isolate initiator continues with the run its matching
    /// PDI starts. The sequence's length.
    /// </summary>
    int Sequence(int run, int runs, ReadOnlySpan<byte> levels)
    {
        int length = 0;
        while (true)
        {
            _claimed[run] = true;
            for (int k = _runStart[run]; k < _runStart[run + 1]; k++)
            {
                _sequence[length++] = _kept[k];
            }
            int last = _kept[_runStart[run + 1] - 1];
            int pdi = IsIsolateInitiator(_original[last]) ? _matchingPdi[last] : -1;
            if (pdi < 0)
            {
                return length;
            }
            int next = _runOfChar[pdi];
            if (next >= runs || _claimed[next] || _kept[_runStart[next]] != pdi || levels[pdi] != levels[last])
            {
                return length;
            }
            run = next;
        }
    }

    static bool IsRemoved(BidiClass type) => type is BidiClass.RLE or BidiClass.LRE or BidiClass.RLO or BidiClass.LRO
        or BidiClass.PDF or BidiClass.BN;

    static bool IsIsolateInitiator(BidiClass type) => type is BidiClass.LRI or BidiClass.RLI or BidiClass.FSI;
}
