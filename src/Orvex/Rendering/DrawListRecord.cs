using System.Numerics;

namespace Orvex.Rendering;

/// <summary>
/// A copy of the draw list last shown, to tell whether a new list would show the same picture: the same
/// screen size and commands in the same order, over textures whose pixels have not changed since. A
/// presenter that finds them equal can leave the picture it shows as it is.
/// </summary>
public sealed class DrawListRecord
{
    DrawCommand[] _commands = [];
    int[] _versions = [];
    int _count;
    int _width;
    int _height;

    /// <summary>True once a list was recorded and not forgotten since.</summary>
    public bool HasRecord { get; private set; }

    /// <summary>Keeps a copy of <paramref name="list"/> and of the versions of the textures it draws.</summary>
    public void Record(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        ReadOnlySpan<DrawCommand> commands = list.Commands;
        if (_commands.Length < commands.Length)
        {
            _commands = new DrawCommand[commands.Length];
            _versions = new int[commands.Length];
        }
        else
        {
            // The old copies hold textures alive; clear what the new list does not overwrite.
            Array.Clear(_commands, commands.Length, _count > commands.Length ? _count - commands.Length : 0);
        }
        commands.CopyTo(_commands);
        for (int i = 0; i < commands.Length; i++)
        {
            _versions[i] = commands[i].Quad.Texture?.Version ?? 0;
        }
        _count = commands.Length;
        _width = list.Width;
        _height = list.Height;
        HasRecord = true;
    }

    /// <summary>Drops the copy, so that the next list counts as changed.</summary>
    public void Forget()
    {
        Array.Clear(_commands, 0, _count);
        _count = 0;
        HasRecord = false;
    }

    /// <summary>True when <paramref name="list"/> would draw exactly what the recorded list drew.</summary>
    public bool Matches(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        ReadOnlySpan<DrawCommand> commands = list.Commands;
        if (!HasRecord || commands.Length != _count || list.Width != _width || list.Height != _height)
        {
            return false;
        }
        for (int i = 0; i < commands.Length; i++)
        {
            if (!Same(commands[i], _commands[i], _versions[i]))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Finds where <paramref name="list"/> would draw differently from the recorded list, when both hold the
    /// same kinds of commands in the same order with the same clips: <paramref name="changed"/> is then the
    /// screen-aligned bounds (list pixels) of every quad that differs, where it was and where it is, and
    /// empty when none does. False, and a full redraw, when the two cannot be compared quad by quad.
    /// </summary>
    public bool TryFindChange(DrawList list, out Rect changed)
    {
        ArgumentNullException.ThrowIfNull(list);
        changed = default;
        ReadOnlySpan<DrawCommand> commands = list.Commands;
        if (!HasRecord || commands.Length != _count || list.Width != _width || list.Height != _height)
        {
            return false;
        }
        Vector2 min = new(float.PositiveInfinity);
        Vector2 max = new(float.NegativeInfinity);
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly DrawCommand now = ref commands[i];
            ref readonly DrawCommand then = ref _commands[i];
            if (Same(now, then, _versions[i]))
            {
                continue;
            }
            if (now.Kind != DrawCommandKind.Quad || then.Kind != DrawCommandKind.Quad)
            {
                return false;
            }
            Grow(now.Quad, ref min, ref max);
            Grow(then.Quad, ref min, ref max);
        }
        if (min.X <= max.X && min.Y <= max.Y)
        {
            changed = new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
        return true;
    }

    static void Grow(in Quad quad, ref Vector2 min, ref Vector2 max)
    {
        min = Vector2.Min(min, Vector2.Min(Vector2.Min(quad.P0, quad.P1), Vector2.Min(quad.P2, quad.P3)));
        max = Vector2.Max(max, Vector2.Max(Vector2.Max(quad.P0, quad.P1), Vector2.Max(quad.P2, quad.P3)));
    }

    static bool Same(in DrawCommand now, in DrawCommand then, int version)
    {
        if (now.Kind != then.Kind)
        {
            return false;
        }
        switch (now.Kind)
        {
            case DrawCommandKind.PushClip:
                return now.Clip == then.Clip;
            case DrawCommandKind.Quad:
                ref readonly Quad a = ref now.Quad;
                ref readonly Quad b = ref then.Quad;
                return ReferenceEquals(a.Texture, b.Texture) && (a.Texture is null || a.Texture.Version == version)
                    && a.Tint == b.Tint
                    && a.P0 == b.P0 && a.P1 == b.P1 && a.P2 == b.P2 && a.P3 == b.P3
                    && a.Uv0 == b.Uv0 && a.Uv1 == b.Uv1 && a.Uv2 == b.Uv2 && a.Uv3 == b.Uv3;
            default:
                return true;
        }
    }
}
