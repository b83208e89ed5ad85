using Orvex.Lua.Marshalling;
using Orvex.Lua.Native;

namespace Orvex.Lua.Binding;

/// <summary>
/// All overloads bound under one Lua name. One overload is called straight away; among several, the one whose
/// parameters best fit the Lua argument count and types wins, the first declared on a tie.
/// </summary>
internal sealed class MethodGroup : LuaMember
{
    private readonly List<Overload> _overloads = [];
    private Overload[] _prepared = [];

    public MethodGroup(string name, bool takesSelf, bool ignoresExtraArguments = false)
        : base(name, isCallable: true)
    {
        TakesSelfValue = takesSelf;
        IgnoresExtraArguments = ignoresExtraArguments;
    }

    public override bool TakesSelf => TakesSelfValue;

    /// <summary>Unary metamethods: Lua passes the operand twice.</summary>
    public bool IgnoresExtraArguments { get; }

    public IReadOnlyList<Overload> Overloads => _overloads;

    /// <summary>The overloads Lua can call, once the group is prepared.</summary>
    public IReadOnlyList<Overload> Usable => _prepared;

    private bool TakesSelfValue { get; }

    public void Add(Overload overload) => _overloads.Add(overload);

    public void RemoveWhere(Predicate<Overload> match) => _overloads.RemoveAll(match);

    /// <summary>
    /// Overloads whose types cannot cross into Lua (spans, unbound structs) are left out as long as another
    /// overload remains; a member with none left is an error.
    /// </summary>
    public override void Prepare(LuaBindings bindings)
    {
        var usable = new List<Overload>();
        NotSupportedException? refused = null;
        foreach (Overload overload in _overloads)
        {
            try
            {
                overload.Prepare(bindings.Marshallers);
                usable.Add(overload);
            }
            catch (NotSupportedException e)
            {
                refused ??= new NotSupportedException($"Cannot bind {Name} {overload.Description}: {e.Message}", e);
            }
        }
        if (usable.Count == 0 && refused is not null)
        {
            throw refused;
        }
        _prepared = usable.ToArray();
    }

    public override int Invoke(LuaEnvironment environment, nint state)
    {
        int top = LuaNative.lua_gettop(state);
        Overload[] overloads = _prepared;
        if (IgnoresExtraArguments)
        {
            int keep = overloads.Max(o => o.Maximum);
            if (top > keep)
            {
                LuaNative.lua_settop(state, keep);
                top = keep;
            }
        }
        if (overloads.Length == 1)
        {
            return overloads[0].Invoke(environment, state, top);
        }
        Overload? best = null;
        int bestScore = 0;
        foreach (Overload overload in overloads)
        {
            int score = overload.Score(environment, state, top);
            if (score > bestScore)
            {
                best = overload;
                bestScore = score;
            }
        }
        if (best is null)
        {
            throw new LuaConversionException(0, NoMatch(state, top));
        }
        return best.Invoke(environment, state, top);
    }

    private string NoMatch(nint state, int top)
    {
        var given = new List<string>();
        for (int i = TakesSelf ? 2 : 1; i <= top; i++)
        {
            given.Add(LuaStrings.TypeName(state, i));
        }
        return $"no overload of '{Name}' takes ({string.Join(", ", given)}); " +
               $"candidates: {string.Join(", ", _overloads.Select(o => o.Description))}";
    }
}
