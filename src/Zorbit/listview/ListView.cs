using System.Globalization;
using System.Numerics;
using Orvex;
using Orvex.UI;

namespace bricol;

/// <summary>
/// Turns the scroll view on the same object into a list of UI items laid out in one of four directions,
/// optionally in groups of <see cref="EachOfGroup"/> items. Items are added as objects (or cloned from a
/// hidden model item), become children of the scroll view's content, and are placed, with the content
/// sized around them, at the next frame update after any change.
/// </summary>
/// <remarks>
/// Changes only mark the list dirty; <see cref="updateListView"/> does the layout, at most once a frame.
/// Removed items can be kept, deactivated, for reuse (<see cref="popItemFromCache"/>). Bad arguments are
/// logged as errors and change nothing. Frame thread only.
/// </remarks>
public sealed partial class ListView : Behaviour
{
    [SerializeField] bool _openDebugMode;
    [SerializeField] bool _autoItemRename = true;
    [SerializeField] bool _autoContentSize = true;
    [SerializeField] Direction _scrollDirection = Direction.left_to_right;
    [SerializeField] Direction _groupItemDirection = Direction.automatic;
    [SerializeField] Vector3 _firstItemOffset;
    [SerializeField] Vector3 _itemMargin;
    [SerializeField] Vector3 _groupItemMargin;
    [SerializeField] int _eachOfGroup = 1;

    // Set in a scene or template, it is replaced at start by a hidden clone the list view owns.
    [SerializeField] SceneObject? _itemModel;

    readonly List<Item> _listItems = new();
    readonly List<SceneObject> _listItemCache = new();
    bool _isUpdateListviewDirty = true;
    Vector3 _oldContentSize;
    Image? _imageDebugContentDraw;
    ListViewDebugPanel? _debugPanel;

    /// <summary>The index typed into the debug panel.</summary>
    internal string strItemIndex = "0";

    /// <summary>Whether <see cref="Sort"/>, <see cref="insertItem"/> and friends name objects: the content "Content", items "item_" and their index, the model "{list view}_ItemModel".</summary>
    public bool AutoItemRename
    {
        get => _autoItemRename;
        set => _autoItemRename = value;
    }

    /// <summary>Whether the layout sizes the content around the items and aligns it with the list view.</summary>
    public bool AutoContentSize
    {
        get => _autoContentSize;
        set => _autoContentSize = value;
    }

    /// <summary>The entries in list order.</summary>
    internal IReadOnlyList<Item> Items => _listItems;

    /// <summary>Number of entries.</summary>
    public int Size() => _listItems.Count;

    /// <summary>Adds <paramref name="newItem"/> at the end of the list.</summary>
    public void addItem(SceneObject newItem) => insertItem(newItem, Size());

    /// <summary>
    /// Inserts <paramref name="newItem"/> at <paramref name="index"/> (clamped to 0..<see cref="Size"/>, with a
    /// warning) and makes it a child of the content, keeping its local position and scale. With
    /// <see cref="AutoItemRename"/> it is named "item_" and the index; the other items keep their names.
    /// </summary>
    public void insertItem(SceneObject newItem, int index)
    {
        ArgumentNullException.ThrowIfNull(newItem);
        checkCompoment();
        if (Content is not { } content)
        {
            return;
        }
        int at = index;
        if (at < 0 || at > Size())
        {
            Orvex.Console.LogWarning("insertItem warning: out of range, but auto fixed index=" + index.ToString(CultureInfo.InvariantCulture));
            at = Math.Clamp(at, 0, Size());
        }
        var item = new Item { current = newItem };
        _listItems.Insert(at, item);
        int last = _listItems.Count - 1;
        Item prev = _listItems[at == 0 ? last : at - 1];
        Item next = _listItems[at == last ? 0 : at + 1];
        item.prev = prev;
        item.next = next;
        prev.next = item;
        next.prev = item;
        changeParentLocal(newItem, content.SceneObject);
        if (_autoItemRename)
        {
            newItem.Name = "item_" + at.ToString(CultureInfo.InvariantCulture);
        }
        _isUpdateListviewDirty = true;
    }

    /// <summary>Adds a clone of the model item at the end; nothing when no model is set.</summary>
    public void addItemByModel()
    {
        if (_itemModel is not null)
        {
            addItem(getItemModel()!);
        }
    }

    /// <summary>Inserts a clone of the model item at <paramref name="index"/>; nothing when no model is set.</summary>
    public void insertItemByModel(int index)
    {
        if (_itemModel is not null)
        {
            insertItem(getItemModel()!, index);
        }
    }

    /// <summary>
    /// Removes the entry at <paramref name="index"/>. Its object is destroyed with <paramref name="isDestroy"/>;
    /// otherwise it is deactivated and kept for <see cref="popItemFromCache"/>. An index outside the list is
    /// logged and changes nothing.
    /// </summary>
    public void removeItem(int index, bool isDestroy)
    {
        if (index < 0 || index >= Size())
        {
            Orvex.Console.LogError("ListView removeItem error: out of range");
            return;
        }
        Item item = _listItems[index];
        Unlink(item);
        Release(item.current, isDestroy);
        _listItems.RemoveAt(index);
        _isUpdateListviewDirty = true;
    }

    /// <summary>Removes the entry whose object is <paramref name="item"/>, as <see cref="removeItem(int, bool)"/> does; an object not in the list is logged.</summary>
    public void removeItem(SceneObject? item, bool isDestroy)
    {
        int index = getItemIndex(item);
        if (index < 0 || index >= Size())
        {
            Orvex.Console.LogError("removeItem error: not find item =" + TextOf(item));
            return;
        }
        removeItem(index, isDestroy);
    }

    /// <summary>
    /// Empties the list, destroying the objects with <paramref name="isDestroy"/> or keeping them, deactivated,
    /// for reuse. The content gets back the size it had when the list view started, at local position zero
    /// (when that size was not empty). The empty list is not laid out again.
    /// </summary>
    public void clearItem(bool isDestroy)
    {
        checkCompoment();
        foreach (Item item in _listItems)
        {
            Release(item.current, isDestroy);
        }
        _listItems.Clear();
        if (_oldContentSize.X > 0f && _oldContentSize.Y > 0f && Content is { } content)
        {
            content.SizeDelta = new Vector2(_oldContentSize.X, _oldContentSize.Y);
            content.LocalPosition = Vector3.Zero;
        }
    }

    /// <summary>
    /// Sorts the entries with <paramref name="compareFunc"/> (equal entries may change places) and rebuilds
    /// the list in that order: every object active, under the content, and with <see cref="AutoItemRename"/>
    /// named "item_" 0, 1, 2 and so on. Entries whose objects were destroyed elsewhere are dropped.
    /// </summary>
    public void Sort(SortCompareFunc? compareFunc)
    {
        if (Size() == 0)
        {
            return;
        }
        _listItems.Sort(new _SortCompareFunc { compareFunc = compareFunc });
        var objects = new SceneObject[_listItems.Count];
        for (int i = 0; i < objects.Length; i++)
        {
            objects[i] = _listItems[i].current;
        }
        _listItems.Clear();
        foreach (SceneObject obj in objects)
        {
            if (EngineObject.Exists(obj))
            {
                addItem(obj);
                obj.SetActive(true);
            }
        }
        _isUpdateListviewDirty = true;
    }

    /// <summary>The object of the entry at <paramref name="index"/>, or null outside the list.</summary>
    public SceneObject? getItem(int index) => index < 0 || index >= Size() ? null : _listItems[index].current;

    /// <summary>The index of the first entry whose object is <paramref name="item"/>; -1 (and an error line) when there is none.</summary>
    public int getItemIndex(SceneObject? item)
    {
        for (int i = 0; i < _listItems.Count; i++)
        {
            if (_listItems[i].current == item)
            {
                return i;
            }
        }
        Orvex.Console.LogError("getItemIndex error: not find item =" + TextOf(item));
        return -1;
    }

    /// <summary>
    /// The most recently removed object kept for reuse, active again and out of the cache, or null when none
    /// is kept. The caller adds it to the list. Kept objects destroyed elsewhere are skipped.
    /// </summary>
    public SceneObject? popItemFromCache()
    {
        while (_listItemCache.Count > 0)
        {
            SceneObject obj = _listItemCache[^1];
            _listItemCache.RemoveAt(_listItemCache.Count - 1);
            if (EngineObject.Exists(obj))
            {
                obj.SetActive(true);
                return obj;
            }
        }
        return null;
    }

    /// <summary>
    /// Makes a hidden clone of <paramref name="item"/> the model that <see cref="getItemModel"/> copies (the
    /// previous model is destroyed). The clone is inactive and survives scene changes; <paramref name="item"/>
    /// itself is left as it is. An object without a rectangular element is refused.
    /// </summary>
    public void setItemModel(SceneObject? item)
    {
        if (item is null)
        {
            Orvex.Console.LogError("setItemModel error: item is null");
            return;
        }
        if (item.Node is not RectNode)
        {
            Orvex.Console.LogError("setItemModel error: item must contain RectTransform Compoment");
            return;
        }
        if (EngineObject.Exists(_itemModel))
        {
            EngineObject.Destroy(_itemModel);
        }
        SceneObject model = EngineObject.Instantiate(item);
        model.SetActive(false);
        EngineObject.DontDestroyOnLoad(model);
        _itemModel = model;
        if (_autoItemRename)
        {
            model.Name = Name + "_ItemModel";
        }
    }

    /// <summary>A new active clone of the model item, or null (and an error line) when no model is set.</summary>
    public SceneObject? getItemModel()
    {
        if (!EngineObject.Exists(_itemModel))
        {
            Orvex.Console.LogError("getItemModel error: you don't set model, item model is null");
            return null;
        }
        SceneObject clone = EngineObject.Instantiate(_itemModel);
        clone.SetActive(true);
        return clone;
    }

    /// <summary>Sets <see cref="ScrollDirection"/> without the settings check and marks the list for layout.</summary>
    public void changeDirection(Direction dir)
    {
        _scrollDirection = dir;
        _prevDirection = dir;
        _isUpdateListviewDirty = true;
    }

    /// <summary>
    /// Makes sure the list view can work: reports a missing scroll view, gives a scroll view without content
    /// a new content element the size of the list view, and shows or hides the debug display as
    /// <see cref="OpenDebugMode"/> says.
    /// </summary>
    public void checkCompoment()
    {
        ScrollRect? scroll = SceneObject.GetComponent<ScrollRect>();
        if (scroll is null)
        {
            Orvex.Console.LogError("ListView error: Require ScrollRect Compoment !!!");
        }
        else if (!EngineObject.Exists(scroll.Content))
        {
            scroll.Content = CreateContent();
        }

        if (!_openDebugMode)
        {
            if (EngineObject.Exists(_imageDebugContentDraw))
            {
                _imageDebugContentDraw.Enabled = false;
            }
            RefreshDebugPanel();
            return;
        }
        if (Content is not { } content)
        {
            return;
        }
        if (!EngineObject.Exists(_imageDebugContentDraw))
        {
            Image? image = content.SceneObject.GetComponent<Image>();
            if (image is null)
            {
                image = content.SceneObject.AddComponent<Image>();
                image.Color = new Color(1f, 1f, 1f, 0.5f);
            }
            _imageDebugContentDraw = image;
        }
        _imageDebugContentDraw.Enabled = true;
        RefreshDebugPanel();
    }

    /// <summary>
    /// Puts <paramref name="target"/> under <paramref name="parent"/> keeping its local position and local
    /// scale, so that it stands to the new parent as it stood to the old one.
    /// </summary>
    public static void changeParentLocal(SceneObject target, SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(parent);
        Node node = target.Node;
        Vector3 localPosition = node.LocalPosition;
        Vector3 localScale = node.LocalScale;
        node.SetParent(parent.Node);
        node.LocalPosition = localPosition;
        node.LocalScale = localScale;
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        checkCompoment();
        if (_itemModel is { } assigned)
        {
            _itemModel = null;
            setItemModel(EngineObject.Exists(assigned) ? assigned : null);
        }
        CopySettings();
        Vector2 size = Content?.Size ?? Vector2.Zero;
        _oldContentSize = new Vector3(size.X, size.Y, 0f);
    }

    /// <inheritdoc/>
    protected override void OnEnable() => RefreshDebugPanel();

    /// <inheritdoc/>
    protected override void Update() => updateListView();

    /// <inheritdoc/>
    protected override void OnDisable() => RefreshDebugPanel();

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (EngineObject.Exists(_itemModel))
        {
            EngineObject.Destroy(_itemModel);
        }
    }

    void RefreshDebugPanel()
    {
        if (_openDebugMode && IsActiveAndEnabled)
        {
            _debugPanel ??= ListViewDebugPanel.Open(this);
        }
        else
        {
            _debugPanel?.Close();
            _debugPanel = null;
        }
    }

    /// <summary>The scroll view's content, when there is a scroll view with one.</summary>
    RectNode? Content => SceneObject.GetComponent<ScrollRect>()?.Content is { } content && EngineObject.Exists(content) ? content : null;

    RectNode CreateContent()
    {
        var content = new SceneObject();
        changeParentLocal(content, SceneObject);
        RectNode rect = content.AddComponent<RectNode>();
        rect.SizeDelta = (Node as RectNode)?.SizeDelta ?? Vector2.Zero;
        if (_autoItemRename)
        {
            content.Name = "Content";
        }
        return rect;
    }

    void Release(SceneObject obj, bool isDestroy)
    {
        if (!EngineObject.Exists(obj))
        {
            return;
        }
        if (isDestroy)
        {
            EngineObject.Destroy(obj);
        }
        else
        {
            obj.SetActive(false);
            _listItemCache.Add(obj);
        }
    }

    static void Unlink(Item item)
    {
        if (item.prev is { } prev && item.next is { } next && prev != item)
        {
            prev.next = next;
            next.prev = prev;
        }
        item.prev = null;
        item.next = null;
    }

    static string TextOf(SceneObject? obj) => obj?.ToString() ?? "null";
}
