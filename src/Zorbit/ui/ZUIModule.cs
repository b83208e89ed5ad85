namespace Zorbit.UI;

/// <summary>The framework-prefixed name of the window module; it adds nothing to <see cref="UIModule"/>.</summary>
public class ZUIModule : UIModule
{
    /// <summary>Creates the module as <see cref="UIModule"/> does.</summary>
    protected ZUIModule()
    {
    }
}
