namespace Orvex.Android;

/// <summary>Feeds the share sheet the frame's taps; it reads the input itself because the game, and with it the UI event system, has lost focus.</summary>
internal sealed class ShareSheetInput : Behaviour
{
    ShareSheetInput()
    {
    }

    internal ShareSheet? Sheet { get; set; }

    /// <inheritdoc/>
    protected override void Update() => Sheet?.HandleInput(SceneObject.Engine.Input);

    /// <inheritdoc/>
    protected override void OnDestroy() => Sheet?.Close();
}
