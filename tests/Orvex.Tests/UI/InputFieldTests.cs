/*
 * Drives an InputField through simulated clicks, drags and keys, then checks its text, selection,
 * caret and events. Both classes build the same scene, a box with a stretched text as the field's
 * TextComponent, and click it for focus, because typed keys reach only a focused field. The first
 * class covers editing, content rules, submit and cancel, and pointer selection; the second
 * repeats the caret, delete and limit rules with characters that take several chars in a string.
 * Positions and limits count string chars, while editing moves by whole clusters.
 */
using Orvex.UI;

namespace Orvex.Tests.UI;

public sealed class InputFieldTests : EventTest
{
    public InputFieldTests() => TestFonts.UseGameChain();

    InputField MakeField()
    {
        Image box = Panel("Field", 0, 0, 300, 40);
        InputField field = box.SceneObject.AddComponent<InputField>();
        // Anchors from zero to one with no size delta stretch the text over the whole box, so its
        // left edge is at x = 0 and tests can turn a letter count directly into a click position.
        RectNode textRect = Element(box.Node, "Text", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        Text text = textRect.SceneObject.AddComponent<Text>();
        text.Font = TestFonts.Inter;
        text.FontSize = 20;
        text.Alignment = TextAnchor.MiddleLeft;
        // Keeps the text out of pointer hits, so a click on the field lands on the box that
        // carries the InputField.
        text.RaycastTarget = false;
        field.TextComponent = text;
        return field;
    }

    /// <summary>
    /// Clicks the middle of the 300 x 40 box to focus it. The assertion stops a test here if focus
    /// failed, rather than later at a puzzling empty text.
    /// </summary>
    InputField Focused()
    {
        InputField field = MakeField();
        Click(150, 20);
        Assert.True(field.IsFocused);
        return field;
    }

    [Fact]
    public void Typing_backspace_and_delete_edit_at_the_caret()
    {
        InputField field = Focused();
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);

        Type("hello");
        // The caret goes from 5 to 3, so Backspace removes the first l (helo, caret 2), L goes in
        // at 2 (heLlo, caret 3) and Delete takes the l after it. End is needed before the
        // exclamation mark, as the caret is still at 3.
        Key(KeyCode.LeftArrow);
        Key(KeyCode.LeftArrow);
        Key(KeyCode.Backspace);
        Type("L");
        Key(KeyCode.Delete);
        Key(KeyCode.End);
        Type("!");

        Assert.Equal("heLo!", field.Text);
        // A whole Type call reports one change, and caret moves report none, so five edits give
        // five entries.
        Assert.Equal(["hello", "helo", "heLlo", "heLo", "heLo!"], changes);
        Assert.Equal("heLo!", field.TextComponent!.Value);
        Assert.Equal(5, field.CaretPosition);
    }

    [Fact]
    public void Typing_replaces_the_selection()
    {
        InputField field = Focused();
        Type("good day");
        Key(KeyCode.Home);
        // Each shifted arrow extends the selection by one from the caret at 0, so four of them
        // cover chars 0 to 4, the word good.
        Key(KeyCode.RightArrow, KeyCode.LeftShift);
        Key(KeyCode.RightArrow, KeyCode.LeftShift);
        Key(KeyCode.RightArrow, KeyCode.LeftShift);
        Key(KeyCode.RightArrow, KeyCode.LeftShift);
        Assert.Equal("good", field.SelectedText);
        Type("bad");
        Assert.Equal("bad day", field.Text);

        Key(KeyCode.A, KeyCode.LeftControl);
        Key(KeyCode.Backspace);
        Assert.Equal("", field.Text);
    }

    /// <summary>
    /// A limit of 0 means no limit. Rejected characters are skipped and the rest still go in: a
    /// minus counts only at the start, a decimal takes one point, and a Pin of 12a345 with limit 3
    /// gives 123 because the dropped a uses up no room.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, 0, "a-1.5.x", "a-1.5.x")]
    [InlineData(ContentType.Standard, 4, "abcdef", "abcd")]
    [InlineData(ContentType.IntegerNumber, 0, "-12-3.4a", "-1234")]
    [InlineData(ContentType.DecimalNumber, 0, "-1.2.3-", "-1.23")]
    [InlineData(ContentType.Alphanumeric, 0, "ab_c 9é", "abc9")]
    [InlineData(ContentType.Pin, 3, "12a345", "123")]
    [InlineData(ContentType.Standard, 0, "tab\there\nok", "tabhereok")]
    public void Typed_characters_are_checked_against_the_content_type_and_the_limit(ContentType type, int limit, string typed, string expected)
    {
        InputField field = Focused();
        field.ContentType = type;
        field.CharacterLimit = limit;
        Type(typed);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void The_character_limit_leaves_room_for_a_selection_being_replaced()
    {
        InputField field = Focused();
        field.CharacterLimit = 5;
        Type("abcde");
        // Two of the five letters are selected, so replacing them frees two places: X and Y go in
        // and Z is dropped.
        Key(KeyCode.LeftArrow, KeyCode.LeftShift);
        Key(KeyCode.LeftArrow, KeyCode.LeftShift);
        Type("XYZ");
        Assert.Equal("abcXY", field.Text);
    }

    [Fact]
    public void Passwords_show_asterisks()
    {
        InputField field = Focused();
        field.ContentType = ContentType.Password;
        Type("secret");
        Assert.Equal("secret", field.Text);
        // Only the displayed value is masked, one asterisk for each of the six letters; Text keeps
        // what was typed.
        Assert.Equal("******", field.TextComponent!.Value);
    }

    [Fact]
    public void Return_submits_and_ends_editing_escape_restores_the_text()
    {
        InputField field = Focused();
        var submitted = new List<string>();
        var ended = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        field.OnEndEdit.AddListener(ended.Add);

        Type("name");
        Key(KeyCode.Return);
        Assert.False(field.IsFocused);
        // Submitting also clears the event system's selection, so the field has to be clicked
        // again before the second edit.
        Assert.Null(EventSystem.CurrentSelectedObject);

        Click(150, 20);
        Type(" more");
        Key(KeyCode.Escape);

        Assert.Equal(["name"], submitted);
        // Escape ends editing too, so OnEndEdit fires a second time, with the restored text, while
        // OnSubmit fires only for Return. The text goes back to what it was when this edit began,
        // name, and not to the empty start.
        Assert.Equal(["name", "name"], ended);
        Assert.Equal("name", field.Text);
        Assert.True(field.WasCanceled);
    }

    [Fact]
    public void Keys_go_nowhere_without_focus_and_clicking_elsewhere_ends_editing()
    {
        InputField field = MakeField();
        // Covers y from 100 to 200, clear of the field's 0 to 40, so the click at (50, 150) hits
        // this panel and takes the focus away.
        Panel("Elsewhere", 0, 100, 100, 100);
        Type("lost");
        Assert.Equal("", field.Text);

        Click(150, 20);
        Type("kept");
        Click(50, 150);
        Type("lost");
        Assert.False(field.IsFocused);
        Assert.Equal("kept", field.Text);
    }

    [Fact]
    public void Clicking_puts_the_caret_under_the_pointer_and_dragging_selects()
    {
        InputField field = Focused();
        Type("aaaaaaaaaa");
        Key(KeyCode.Return);
        // Ten equal letters make a tenth of the width the advance of one, whatever the font's
        // metrics are.
        float advance = field.TextComponent!.PreferredWidth / 10;
        // Half a second passes so that the next click is not paired with the earlier focusing
        // click as a quick second one, which would select everything.
        NextFrame(0.5f);

        // One unit past the third letter's end is nearest to caret position 3. The drag ends just
        // past the seventh letter, so it selects chars 3 to 7, four letters.
        Click(advance * 3 + 1, 20);
        Assert.Equal(3, field.CaretPosition);
        Drag(advance * 3 + 1, 20, advance * 7 + 1, 20);
        Assert.Equal("aaaa", field.SelectedText);

        // A quick second click selects everything.
        Click(advance * 3 + 1, 20);
        Assert.Equal(10, field.SelectedText.Length);
    }

    [Fact]
    public void While_editing_a_caret_is_drawn_at_the_caret_position_and_removed_afterwards()
    {
        InputField field = Focused();
        Type("abc");
        NextFrame();
        Node text = field.TextComponent!.Node;
        RectNode caret = (RectNode)text.Find("Caret")!;
        Assert.NotNull(caret);
        // With the caret after the last letter, its x equals the text's preferred width; the
        // half-unit tolerance leaves room for rounding.
        Near(field.TextComponent.PreferredWidth, caret.AnchoredPosition.X, "caret after the text", 0.5f);

        Key(KeyCode.Return);
        NextFrame();
        Assert.Null(text.Find("Caret"));
    }

    [Fact]
    public void Setting_the_text_applies_the_rules_and_a_read_only_field_refuses_typing()
    {
        InputField field = MakeField();
        field.ContentType = ContentType.IntegerNumber;
        // Assigning from code filters as typing does: a and b are dropped. The text is set before
        // ReadOnly, which is then checked against both typing and Backspace.
        field.Text = "12ab3";
        Assert.Equal("123", field.Text);
        field.ReadOnly = true;
        Click(150, 20);
        Type("4");
        Key(KeyCode.Backspace);
        Assert.Equal("123", field.Text);
    }
}

/// <summary>
/// Uses strings that read as one character but hold several chars: the thumb and the flag take 4,
/// the family 11, and the accented e 2, a letter plus a combining mark. Editing must never leave
/// part of one behind.
/// </summary>
public sealed class InputFieldClusterTests : EventTest
{
    const string Thumbs = "👍🏽";
    const string Family = "👨‍👩‍👧‍👦";
    const string Flag = "🇯🇵";
    const string Accented = "e\u0301";

    public InputFieldClusterTests() => TestFonts.UseWorldChain();

    InputField Focused(int limit = 0)
    {
        Image box = Panel("Field", 0, 0, 600, 40);
        InputField field = box.SceneObject.AddComponent<InputField>();
        RectNode textRect = Element(box.Node, "Text", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        Text text = textRect.SceneObject.AddComponent<Text>();
        text.Font = TestFonts.Inter;
        text.FontSize = 20;
        text.Alignment = TextAnchor.MiddleLeft;
        text.RaycastTarget = false;
        field.TextComponent = text;
        field.CharacterLimit = limit;
        Click(300, 20);
        Assert.True(field.IsFocused);
        return field;
    }

    [Theory]
    [InlineData(Thumbs)]
    [InlineData(Family)]
    [InlineData(Flag)]
    [InlineData(Accented)]
    public void Backspace_and_delete_remove_a_whole_cluster(string cluster)
    {
        InputField field = Focused();
        // The left arrow passes the b, so Backspace meets the cluster from behind. It is then
        // typed again and stepped over, so that Delete meets it from the front; the caret ends at
        // 1, between a and b.
        Type("a" + cluster + "b");

        Key(KeyCode.LeftArrow);
        Key(KeyCode.Backspace);
        Assert.Equal("ab", field.Text);

        Type(cluster);
        Key(KeyCode.LeftArrow);
        Key(KeyCode.Delete);
        Assert.Equal("ab", field.Text);
        Assert.Equal(1, field.CaretPosition);
    }

    [Fact]
    public void Arrows_step_over_clusters_and_selection_covers_them_whole()
    {
        InputField field = Focused();
        string value = "x" + Family + Accented + Flag;
        Type(value);
        // The string is 1 + 11 + 2 + 4 = 18 chars long, so four left arrows stop at 14, 12, 1 and
        // 0, never inside a cluster.
        var stops = new List<int> { field.CaretPosition };
        for (int i = 0; i < 4; i++)
        {
            Key(KeyCode.LeftArrow);
            stops.Add(field.CaretPosition);
        }

        Assert.Equal([value.Length, value.Length - 4, value.Length - 6, 1, 0], stops);

        Key(KeyCode.RightArrow);
        // The caret is at 1, so one shifted arrow selects all 11 chars of the family and the typed
        // mark replaces them together.
        Key(KeyCode.RightArrow, KeyCode.LeftShift);
        Type("!");
        Assert.Equal("x!" + Accented + Flag, field.Text);
    }

    [Fact]
    public void The_caret_sits_after_the_emoji_glyph_and_before_the_next_letter()
    {
        InputField field = Focused();
        Type(Thumbs + "b");
        Text text = field.TextComponent!;
        text.Arranged();
        // The emoji is a single entry in Chars although it takes four chars of the string, so the
        // b is entry 1. GetCaretRect takes string positions instead.
        LayoutChar b = text.Layout.Chars[1];

        Rect afterEmoji = text.GetCaretRect(Thumbs.Length);
        // Position 2 falls inside the emoji's four chars and is expected to give the same x as the
        // position after it.
        Rect insideEmoji = text.GetCaretRect(2);

        Assert.Equal(b.X, afterEmoji.X, 3);
        Assert.Equal(afterEmoji.X, insideEmoji.X, 3);
        Assert.Equal(text.Layout.Chars[0].X, text.GetCaretRect(0).X, 3);
    }

    /// <summary>
    /// Limits count chars. With ab, the thumb and c at limit 5, the thumb would reach 6 and is
    /// dropped, and c goes with it although it alone would fit; at limit 6 the thumb stays.
    /// </summary>
    [Theory]
    [InlineData("ab" + Family, 6, "ab")]
    [InlineData("ab" + Thumbs + "c", 5, "ab")]
    [InlineData("ab" + Thumbs + "c", 6, "ab" + Thumbs)]
    [InlineData("a" + Accented + "z", 2, "a")]
    public void The_limit_drops_what_does_not_fit_by_whole_clusters(string typed, int limit, string expected)
    {
        InputField field = Focused(limit);

        Type(typed);
        Assert.Equal(expected, field.Text);

        // Assigning the same string must cut at the same place as typing it.
        field.Text = typed;
        Assert.Equal(expected, field.Text);
    }
}
