/*
 * Drives buttons and toggles with simulated pointer and key input and checks their events, tint
 * and group rules. Controls are built on panels of known position and size, so the coordinates
 * passed to Click, Press and MoveTo decide which one is hit. Tests on tint and groups depend on
 * order: a fade or a group's initial choice needs a NextFrame before it can be checked. Script
 * changes to a toggle are mixed with clicks, because both must obey the group.
 */
using Orvex.UI;

namespace Orvex.Tests.UI;

public sealed class ButtonToggleTests : EventTest
{
    /// <summary>
    /// The panel supplies the Image the button sits on. At 0, 0 it is 100 by 50, so a click at (50,
    /// 25) lands in its middle.
    /// </summary>
    Button MakeButton(string name, float x, float y)
    {
        Image image = Panel(name, x, y, 100, 50);
        return image.SceneObject.AddComponent<Button>();
    }

    [Fact]
    public void A_button_clicks_only_while_interactable()
    {
        Button button = MakeButton("OK", 0, 0);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Click(50, 25);
        button.Interactable = false;
        Click(50, 25);
        button.Interactable = true;
        // The button's own flag is on again here, so the third click is stopped by the group
        // alone. Of the three clicks just the first counts.
        var group = button.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Click(50, 25);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Return_clicks_the_focused_button()
    {
        Button button = MakeButton("OK", 0, 0);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The key press has no position, so the button must hold the focus first.
        button.Select();
        Key(KeyCode.Return);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_tint_follows_hover_press_and_disable_multiplying_the_graphic_colour()
    {
        Button button = MakeButton("OK", 0, 0);
        Image image = (Image)button.TargetGraphic! ?? button.GetComponent<Image>()!;
        image.Color = new Color(1, 0, 0);
        // With no fade the tint is applied at once, and the test can compare colours without
        // running frames.
        button.Colors = ColorBlock.Default with { FadeDuration = 0 };
        ColorBlock colors = button.Colors;

        MoveTo(50, 25);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        // The tint is multiplied onto the colour set above and does not replace it.
        Assert.Equal(new Color(1, 0, 0) * colors.HighlightedColor, image.Color);
        Press(50, 25);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(new Color(1, 0, 0) * colors.PressedColor, image.Color);
        Release();
        MoveTo(500, 500);
        // The press gave the button the focus, so after the pointer leaves it is Selected and not
        // back to normal.
        Assert.Equal(SelectionState.Selected, button.CurrentState);
        button.Interactable = false;
        Assert.Equal(new Color(1, 0, 0) * colors.DisabledColor, image.Color);

        // A colour a script sets becomes the colour the tint starts from.
        image.Color = Color.Blue;
        button.Interactable = true;
        Assert.Equal(Color.Blue, image.Color);
    }

    [Fact]
    public void The_tint_fades_on_real_time()
    {
        Button button = MakeButton("OK", 0, 0);
        Image image = button.GetComponent<Image>()!;
        button.Colors = ColorBlock.Default with { PressedColor = Color.Black, FadeDuration = 0.1f };
        // The fade must go on with the game's time stopped. Half of its 0.1 s brings red from 1 to
        // 0.5, the other half to 0.
        Time.TimeScale = 0;
        Press(50, 25);
        NextFrame(0.05f);
        Assert.Equal(0.5f, image.Color.R, 2);
        NextFrame(0.05f);
        Assert.Equal(0f, image.Color.R, 3);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_tells_its_listeners()
    {
        Image box = Panel("Box", 0, 0, 50, 50);
        Toggle toggle = box.SceneObject.AddComponent<Toggle>();
        Image check = Panel("Check", 0, 0, 50, 50, box.Node);
        toggle.Graphic = check;
        // Without a transition the check mark's alpha is final right after the click, so no frame
        // is needed.
        toggle.ToggleTransition = ToggleTransition.None;
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);

        Click(25, 25);
        Assert.True(toggle.IsOn);
        Assert.Equal(1f, check.Color.A);
        Click(25, 25);
        // Changes the state silently: IsOn becomes true, but the list keeps the two entries from
        // the clicks.
        toggle.SetIsOnWithoutNotify(true);

        Assert.Equal([true, false], values);
        Assert.True(toggle.IsOn);
    }

    /// <summary>
    /// Places three 50 by 50 toggles 100 apart, so x = 25, 125 and 225 hit the first, second and
    /// third. Each joins the group after it has been created.
    /// </summary>
    Toggle[] MakeGroup(ToggleGroup group)
    {
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            Image box = Panel($"T{i}", i * 100, 0, 50, 50);
            toggles[i] = box.SceneObject.AddComponent<Toggle>();
            toggles[i].Group = group;
        }
        return toggles;
    }

    [Fact]
    public void Only_one_toggle_of_a_group_is_on()
    {
        var group = new SceneObject("Group").AddComponent<ToggleGroup>();
        Toggle[] toggles = MakeGroup(group);
        // No toggle was switched on, yet after a frame the first one is: the group does not stay
        // without a choice.
        NextFrame();
        Assert.Equal([true, false, false], toggles.Select(t => t.IsOn));

        Click(125, 25);
        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
        // Setting the property from code switches the others off just as a click does.
        toggles[2].IsOn = true;
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));

        // Clicking the one that is on leaves it on.
        Click(225, 25);
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        Assert.Same(toggles[2], group.GetFirstActiveToggle());
    }

    [Fact]
    public void A_group_that_allows_switching_off_can_have_none_on()
    {
        var group = new SceneObject("Group").AddComponent<ToggleGroup>();
        // Set before the frame runs; otherwise the group would switch its first toggle on, as the
        // previous test shows.
        group.AllowSwitchOff = true;
        Toggle[] toggles = MakeGroup(group);
        NextFrame();
        Assert.False(group.AnyTogglesOn());

        // The first click switches the toggle on, the second off again, which the group now
        // permits.
        Click(25, 25);
        Click(25, 25);
        Assert.False(group.AnyTogglesOn());

        toggles[1].IsOn = true;
        group.SetAllTogglesOff();
        Assert.Empty(group.ActiveToggles());
    }

    [Fact]
    public void A_toggle_leaving_its_group_is_no_longer_switched_off_by_it()
    {
        var group = new SceneObject("Group").AddComponent<ToggleGroup>();
        Toggle[] toggles = MakeGroup(group);
        NextFrame();
        // The first toggle is on when it leaves. Switching on the second no longer affects it, and
        // the group keeps two members.
        toggles[0].Group = null;
        toggles[1].IsOn = true;
        Assert.True(toggles[0].IsOn);
        Assert.Equal(2, group.Toggles.Count);
    }
}
