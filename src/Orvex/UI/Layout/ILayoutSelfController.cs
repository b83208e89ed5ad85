namespace Orvex.UI;

/// <summary>A layout controller that sizes its own element; it runs before the groups on the same element.</summary>
public interface ILayoutSelfController : ILayoutController
{
}
