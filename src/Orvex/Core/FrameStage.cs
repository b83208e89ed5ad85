namespace Orvex;

/// <summary>
/// A fixed point of the frame at which engine systems (tweens, UI layout) step. An error raised by one
/// step is reported to the console and the other steps still run.
/// </summary>
internal sealed class FrameStage
{
    readonly string _name;
    readonly List<Action> _steps = new();

    public FrameStage(string name) => _name = name;

    public void Add(Action step) => _steps.Add(step);

    public void Remove(Action step) => _steps.Remove(step);

    public void Run()
    {
        for (int i = 0; i < _steps.Count; i++)
        {
            try
            {
                _steps[i]();
            }
            catch (Exception ex)
            {
                Console.LogException(ex, _name);
            }
        }
    }
}
