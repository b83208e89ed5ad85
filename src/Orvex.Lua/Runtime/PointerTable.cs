using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Orvex.Lua.Runtime;

/// <summary>
/// Values by the address of a Lua object: open addressing with linear probing. Probing compares plain words, so
/// a lookup costs a multiply and a load or two, where a dictionary of addresses goes through its comparer.
/// Address 0 (what <c>lua_topointer</c> gives for numbers, booleans and nil) marks an empty slot and is never found.
/// </summary>
internal sealed class PointerTable<T>
    where T : class
{
    private nint[] _keys;
    private T?[] _values;
    private int _shift;
    private int _count;

    public PointerTable()
    {
        _keys = new nint[8];
        _values = new T?[8];
        _shift = 64 - 3;
    }

    public int Count => _count;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T? Find(nint key)
    {
        nint[] keys = _keys;
        int mask = keys.Length - 1;
        int slot = Home(key);
        while (true)
        {
            nint present = keys[slot];
            if (present == key)
            {
                // An empty slot found for key 0 holds null.
                return _values[slot];
            }
            if (present == 0)
            {
                return null;
            }
            slot = (slot + 1) & mask;
        }
    }

    /// <summary>Adds or replaces the value of <paramref name="key"/>, which must not be 0.</summary>
    public void Set(nint key, T value)
    {
        if (key == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, "Address 0 cannot be a key.");
        }
        if ((_count + 1) * 2 > _keys.Length)
        {
            Grow();
        }
        int mask = _keys.Length - 1;
        int slot = Home(key);
        while (_keys[slot] != 0 && _keys[slot] != key)
        {
            slot = (slot + 1) & mask;
        }
        if (_keys[slot] == 0)
        {
            _keys[slot] = key;
            _count++;
        }
        _values[slot] = value;
    }

    /// <summary>Removes <paramref name="key"/>; later entries of its probe run move back so that no lookup stops early.</summary>
    public bool Remove(nint key, [MaybeNullWhen(false)] out T value)
    {
        value = null;
        if (key == 0)
        {
            return false;
        }
        int mask = _keys.Length - 1;
        int slot = Home(key);
        while (_keys[slot] != key)
        {
            if (_keys[slot] == 0)
            {
                return false;
            }
            slot = (slot + 1) & mask;
        }
        value = _values[slot]!;
        int hole = slot;
        for (int next = (hole + 1) & mask; _keys[next] != 0; next = (next + 1) & mask)
        {
            int home = Home(_keys[next]);
            // The entry at next may fill the hole only if its home is not in the cyclic range (hole, next].
            bool homeAfterHole = hole <= next ? home > hole && home <= next : home > hole || home <= next;
            if (!homeAfterHole)
            {
                _keys[hole] = _keys[next];
                _values[hole] = _values[next];
                hole = next;
            }
        }
        _keys[hole] = 0;
        _values[hole] = null;
        _count--;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Home(nint key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> _shift);

    private void Grow()
    {
        nint[] keys = _keys;
        T?[] values = _values;
        _keys = new nint[keys.Length * 2];
        _values = new T?[keys.Length * 2];
        _shift--;
        _count = 0;
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i] != 0)
            {
                Set(keys[i], values[i]!);
            }
        }
    }
}
