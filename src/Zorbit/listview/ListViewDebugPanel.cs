using System.Globalization;
using System.Numerics;
using Orvex;
using Orvex.UI;

namespace bricol;

/// <summary>
/// The panel a list view in debug mode shows in the top-left corner of its canvas: "InterItem" inserts a
/// model clone at the typed index, the field holds that index, "removeItem" removes and destroys the entry
/// there and "clearItem" clears the list with destruction.
/// </summary>
internal sealed class ListViewDebugPanel
{
    const float Width = 240f;
    const float RowHeight = 40f;
    const int FontSize = 22;

    readonly SceneObject _root;

    ListViewDebugPanel(SceneObject root) => _root = root;

    /// <summary>Builds the panel for <paramref name="list"/> under its canvas (under the list view itself when it has none).</summary>
    public static ListViewDebugPanel Open(ListView list)
    {
        Node parent = list.GetComponentInParent<Canvas>()?.Node ?? list.Node;
        var root = new SceneObject(list.Name + "_DebugPanel", parent);
        RectNode rect = root.AddComponent<RectNode>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(Width, RowHeight * 4f);
        rect.AnchoredPosition = new Vector2(10f, -10f);
        root.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);

        AddButton(root, 0, "InterItem", () => list.insertItemByModel(ReadIndex(list.strItemIndex)));
        InputField field = AddField(root, 1, list.strItemIndex);
        field.OnValueChanged.AddListener(text => list.strItemIndex = text);
        AddButton(root, 2, "removeItem", () => list.removeItem(ReadIndex(list.strItemIndex), true));
        AddButton(root, 3, "clearItem", () => list.clearItem(true));
        return new ListViewDebugPanel(root);
    }

    /// <summary>Takes the panel off the screen.</summary>
    public void Close()
    {
        if (EngineObject.Exists(_root))
        {
            EngineObject.Destroy(_root);
        }
    }

    static int ReadIndex(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index) ? index : 0;

    static void AddButton(SceneObject root, int row, string label, Action onClick)
    {
        SceneObject button = Row(root, row, label, new Color(1f, 1f, 1f, 0.9f));
        button.AddComponent<Button>().OnClick.AddListener(onClick);
        Label(button, label);
    }

    static InputField AddField(SceneObject root, int row, string text)
    {
        SceneObject box = Row(root, row, "Index", new Color(1f, 1f, 1f, 0.6f));
        InputField field = box.AddComponent<InputField>();
        field.ContentType = ContentType.IntegerNumber;
        field.TextComponent = Label(box, "");
        field.SetTextWithoutNotify(text);
        return field;
    }

    static SceneObject Row(SceneObject root, int row, string name, Color color)
    {
        var obj = new SceneObject(name, root.Node);
        RectNode rect = obj.AddComponent<RectNode>();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(-8f, RowHeight - 6f);
        rect.AnchoredPosition = new Vector2(0f, -3f - row * RowHeight);
        obj.AddComponent<Image>().Color = color;
        return obj;
    }

    static Text Label(SceneObject owner, string value)
    {
        var obj = new SceneObject("Text", owner.Node);
        RectNode rect = obj.AddComponent<RectNode>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        // A new rect keeps the place it had as a plain node, which is off centre under the row's top pivot.
        rect.AnchoredPosition = Vector2.Zero;
        Text text = obj.AddComponent<Text>();
        text.FontSize = FontSize;
        text.Color = new Color(0f, 0f, 0f, 1f);
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        text.Value = value;
        return text;
    }
}
