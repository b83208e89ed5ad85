using Orvex;

namespace Zorbit.UI;

/// <summary>An authoring note a window template may carry; the window system never reads it.</summary>
public sealed class UIWindowAsset : ZBehaviour
{
    [SerializeField] string _stringArgument = "";

    /// <summary>Text set when the template was authored.</summary>
    public string StringArgument
    {
        get => _stringArgument;
        set => _stringArgument = value ?? "";
    }
}
