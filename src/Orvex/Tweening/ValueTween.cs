namespace Orvex.Tweening;

/// <summary>A tween of one value read and written through delegates, blended by an interpolation function.</summary>
internal sealed class ValueTween<T> : Tween
{
    readonly Func<T> _getter;
    readonly Action<T> _setter;
    readonly Func<T, T, float, T> _blend;
    readonly T _to;
    T _from = default!;

    public ValueTween(EngineObject? target, Func<T> getter, Action<T> setter, Func<T, T, float, T> blend, T to, float duration)
        : base(target, duration)
    {
        _getter = getter;
        _setter = setter;
        _blend = blend;
        _to = to;
    }

    private protected override void Capture() => _from = _getter();

    private protected override void SetValue(float eased) => _setter(_blend(_from, _to, eased));
}
