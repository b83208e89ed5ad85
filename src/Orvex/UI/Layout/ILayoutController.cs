namespace Orvex.UI;

/// <summary>A component that sets the size or position of rectangles during the layout pass.</summary>
public interface ILayoutController
{
    /// <summary>Sets horizontal sizes and positions; every width is known to be calculated.</summary>
    void SetLayoutHorizontal();

    /// <summary>Sets vertical sizes and positions; runs after every horizontal step.</summary>
    void SetLayoutVertical();
}
