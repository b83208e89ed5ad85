/*
 * Checks the entries a ListView holds rather than their geometry: inserting, removing, clearing
 * and sorting, the cache of removed objects, the item model, the messages logged and the debug
 * panel. Filled adds named items to a list from NewList, the test performs one operation, and the
 * outcome is read back through Names, Items, popItemFromCache and the captured logs. AssertRing
 * checks the prev and next links after operations that relink entries. Where an object is to be
 * destroyed, most tests let a frame pass before asking whether it still exists.
 */
using System.Numerics;
using bricol;
using Orvex;
using Orvex.UI;

namespace Zorbit.Tests.ListViews;

public sealed class ListViewModelTests : ListViewTest
{
    /// <summary>Every entry's links point at its neighbours in list order, closing into a ring.</summary>
    static void AssertRing(ListView list)
    {
        // Adding Count before taking the remainder keeps the index from going negative: with three
        // entries the one before entry 0 is (0 + 3 - 1) % 3 = 2. A single entry must link to
        // itself, and an empty list skips the loop, so there is no division by zero.
        IReadOnlyList<ListView.Item> items = list.Items;
        for (int i = 0; i < items.Count; i++)
        {
            Assert.Same(items[(i + items.Count - 1) % items.Count], items[i].prev);
            Assert.Same(items[(i + 1) % items.Count], items[i].next);
        }
    }

    /// <summary>
    /// With AutoItemRename on, the names given here are replaced by item_0, item_1 and so on. Tests
    /// that follow items by their letters switch it off before calling this.
    /// </summary>
    static ListView Filled(ListView list, params string[] names)
    {
        foreach (string name in names)
        {
            list.addItem(NewItem(name));
        }
        return list;
    }

    /// <summary>
    /// An index equal to the number of items is a plain append and gives no warning; only one below
    /// zero or above the count does. With three items, 3 is quiet while 4 appends too but warns.
    /// </summary>
    public static TheoryData<int, int, string, string> Insertions => new()
    {
        // items already in the list, index passed, names in order afterwards, warning index (empty: none)
        { 0, 0, "N", "" },
        { 0, 5, "N", "5" },
        { 0, -1, "N", "-1" },
        { 3, 0, "N a b c", "" },
        { 3, 1, "a N b c", "" },
        { 3, 3, "a b c N", "" },
        { 3, 4, "a b c N", "4" },
        { 3, -7, "N a b c", "-7" },
    };

    [Theory]
    [MemberData(nameof(Insertions))]
    public void Insertion_clamps_the_index_and_links_the_new_entry_into_the_ring(int before, int index, string order, string warned)
    {
        ListView list = NewList();
        list.AutoItemRename = false;
        // The range takes the first names only: 0 leaves the list empty and 3 adds all of them.
        Filled(list, new[] { "a", "b", "c" }[..before]);
        SceneObject item = NewItem("N");

        list.insertItem(item, index);

        Assert.Equal(order.Split(' '), Names(list));
        AssertRing(list);
        Assert.Same(ContentOf(list).Node, item.Node.Parent);
        // The warning carries the index the caller passed, not the clamped one: -7 is reported as
        // -7 although the item lands at 0.
        Assert.Equal(warned.Length == 0 ? [] : ["insertItem warning: out of range, but auto fixed index=" + warned], Warnings);
    }

    // Each: what the list view is asked, the line it writes and its channel.
    public static TheoryData<string, string, LogType> EngineLogLines => new()
    {
        { "insert at 9", "insertItem warning: out of range, but auto fixed index=9", LogType.Warning },
        { "remove at 3", "ListView removeItem error: out of range", LogType.Error },
        { "index of a stranger", "getItemIndex error: not find item =Stranger (SceneObject)", LogType.Error },
        { "model of nothing", "setItemModel error: item is null", LogType.Error },
        { "model never set", "getItemModel error: you don't set model, item model is null", LogType.Error },
        { "pivot of a plain object", "getLocalPositioByArchor error: dose not contain RectTransform !", LogType.Error },
    };

    /// <summary>
    /// The shell's log level is set to Error, yet the warning row must still arrive. A ListView
    /// that wrote through the shell's Log instead of the engine console would lose that line.
    /// </summary>
    [Theory]
    [MemberData(nameof(EngineLogLines))]
    public void Messages_go_to_the_engine_console_as_they_stand_whatever_the_shell_log_level(string ask, string message, LogType type)
    {
        ListView list = NewList();
        Log.LogLevel = LogLevel.Error;
        // The arms only build the action, so nothing runs before act(). The default arm serves the
        // last row, the pivot of a plain object.
        Action act = ask switch
        {
            "insert at 9" => () => list.insertItem(NewItem("a"), 9),
            "remove at 3" => () => list.removeItem(3, true),
            "index of a stranger" => () => list.getItemIndex(new SceneObject("Stranger")),
            "model of nothing" => () => list.setItemModel(null),
            "model never set" => () => list.getItemModel(),
            _ => () => OrvexHepler.getLocalPositioByPivot(new SceneObject("Plain"), ListView.Pivot.LeftTop),
        };

        act();

        // Exactly one line may exist in the whole log, so creating the list and its items must not
        // log anything either.
        Logged line = Assert.Single(Logs);
        Assert.Equal((message, type), (line.Message, line.Type));
    }

    /// <summary>
    /// The name comes from the clamped index: 5 becomes 0 in an empty list, hence item_0. As the
    /// only entry it is its own neighbour on both sides.
    /// </summary>
    [Fact]
    public void Inserting_into_an_empty_list_links_the_entry_to_itself()
    {
        ListView list = NewList();

        list.insertItem(NewItem("only"), 5);

        ListView.Item entry = Assert.Single(list.Items);
        Assert.Same(entry, entry.prev);
        Assert.Same(entry, entry.next);
        Assert.Equal("item_0", entry.current.Name);
    }

    /// <summary>
    /// Inserting names just the new item and shifts the others without renaming them, so names can
    /// repeat. x goes in at 1 and becomes a second item_1; y at 99 is clamped to 4, the count at
    /// that moment, and becomes item_4.
    /// </summary>
    [Fact]
    public void Renaming_names_by_the_clamped_index_and_leaves_the_others()
    {
        ListView list = Filled(NewList(), "a", "b", "c");
        list.insertItem(NewItem("x"), 1);
        list.insertItem(NewItem("y"), 99);

        Assert.Equal(["item_0", "item_1", "item_1", "item_2", "item_4"], Names(list));
    }

    [Fact]
    public void An_item_keeps_its_local_position_and_scale_under_the_content()
    {
        ListView list = NewList();
        // The holder sits away from the content, so keeping the world position during the move
        // would change the local values. No layout pass runs before the checks, which leaves the
        // reparenting as the only thing tested.
        var holder = new SceneObject("Holder", Canvas.Node);
        holder.AddComponent<RectNode>().AnchoredPosition = new Vector2(300f, 300f);
        SceneObject item = NewItem("a");
        item.Node.SetParent(holder.Node, worldPositionStays: false);
        item.Node.LocalPosition = new Vector3(7f, 9f, 0f);
        item.Node.LocalScale = new Vector3(2f, 3f, 1f);

        list.addItem(item);

        Assert.Equal(new Vector3(7f, 9f, 0f), item.Node.LocalPosition);
        Assert.Equal(new Vector3(2f, 3f, 1f), item.Node.LocalScale);
    }

    public static TheoryData<int, bool, string, string> Removals => new()
    {
        // index, destroy, names left, error
        { 0, false, "b c d", "" },
        { 2, true, "a b d", "" },
        { 3, false, "a b c", "" },
        { 4, false, "a b c d", "ListView removeItem error: out of range" },
        { -1, true, "a b c d", "ListView removeItem error: out of range" },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Removal_by_index_unlinks_the_entry_and_destroys_or_keeps_its_object(int index, bool destroy, string left, string error)
    {
        ListView list = NewList();
        list.AutoItemRename = false;
        Filled(list, "a", "b", "c", "d");
        // The entry is fetched before the removal, because afterwards the index belongs to another
        // entry or to none. For the two rows out of range there is nothing to fetch.
        ListView.Item? removed = index is >= 0 and < 4 ? list.Items[index] : null;

        list.removeItem(index, destroy);
        // Destruction may take effect only at the end of the frame, so a frame passes before
        // existence is checked.
        NextFrame();

        Assert.Equal(left.Split(' '), Names(list));
        AssertRing(list);
        Assert.Equal(error.Length == 0 ? [] : [error], ErrorMessages);
        if (removed is not null)
        {
            Assert.Null(removed.prev);
            Assert.Null(removed.next);
            Assert.Equal(!destroy, EngineObject.Exists(removed.current));
            // The flag decides where the object ends up: kept objects go to the cache and come
            // back from it, destroyed ones never enter it.
            Assert.Equal(destroy ? null : removed.current, list.popItemFromCache());
        }
    }

    /// <summary>
    /// Removal by object looks the index up first, so a miss is logged twice: by getItemIndex and
    /// then by removeItem. The order of the two lines is checked.
    /// </summary>
    [Fact]
    public void Removing_an_object_not_in_the_list_logs_both_lookups_and_changes_nothing()
    {
        ListView list = Filled(NewList(), "a", "b");
        SceneObject stranger = NewItem("stranger");

        list.removeItem(stranger, true);

        Assert.Equal(["getItemIndex error: not find item =" + stranger, "removeItem error: not find item =" + stranger], ErrorMessages);
        Assert.Equal(2, list.Size());
    }

    [Fact]
    public void Removing_by_object_removes_the_first_entry_holding_it()
    {
        ListView list = Filled(NewList(), "a", "b", "c");
        SceneObject b = list.getItem(1)!;

        list.removeItem(b, false);

        // The remaining items keep their names, so a gap is left at item_1. Names are therefore no
        // reliable index after a removal.
        Assert.Equal(["item_0", "item_2"], Names(list));
        Assert.Equal(-1, list.getItemIndex(b));
        // A removed object that is not destroyed is switched off while it waits in the cache.
        Assert.False(b.ActiveSelf);
    }

    [Fact]
    public void A_removed_object_comes_back_from_the_cache_active_and_last_in_first_out()
    {
        ListView list = Filled(NewList(), "a", "b", "c");
        SceneObject first = list.getItem(0)!;
        SceneObject second = list.getItem(1)!;

        list.removeItem(0, false);
        // The second call removes the former second item, which moved up to index 0.
        list.removeItem(0, false);

        Assert.False(first.ActiveSelf);
        // Popping switches the object on again but does not put it back into the list, so the size
        // stays at 1 at the end.
        Assert.Same(second, list.popItemFromCache());
        Assert.True(second.ActiveSelf);
        Assert.Same(first, list.popItemFromCache());
        Assert.Null(list.popItemFromCache());
        Assert.Equal(1, list.Size());
    }

    [Fact]
    public void A_cached_object_destroyed_elsewhere_is_skipped()
    {
        ListView list = Filled(NewList(), "a", "b");
        SceneObject a = list.getItem(0)!;
        SceneObject b = list.getItem(1)!;
        list.removeItem(0, false);
        list.removeItem(0, false);
        // b was removed last and so would be the next to come out. Being destroyed, it must be
        // passed over in favour of a, not handed out or answered with null.
        EngineObject.DestroyImmediate(b);

        Assert.Same(a, list.popItemFromCache());
        Assert.Null(list.popItemFromCache());
    }

    /// <summary>
    /// The entry goes although its object no longer exists. Even with destroy set to false nothing
    /// may reach the cache, since a dead object could be handed out later, and no error is logged.
    /// </summary>
    [Fact]
    public void An_entry_whose_object_was_destroyed_elsewhere_is_removed_without_touching_it()
    {
        ListView list = Filled(NewList(), "a", "b");
        EngineObject.DestroyImmediate(list.getItem(0)!);

        list.removeItem(0, false);

        Assert.Equal(["item_1"], Names(list));
        Assert.Null(list.popItemFromCache());
        Assert.Empty(ErrorMessages);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clearing_empties_the_list_and_gives_the_content_back_its_first_size(bool destroy)
    {
        ListView list = Filled(NewList(), "a", "b", "c");
        SceneObject[] objects = [.. list.Items.Select(i => i.current)];
        // The layout shrinks the content to 3 * 100 by 50. Without this pass the content would
        // still have its first size and the check after clearing would prove nothing.
        list.updateListView();
        RectNode content = ContentOf(list);
        Assert.Equal(new Vector2(300f, 50f), content.SizeDelta);

        list.clearItem(destroy);
        NextFrame();

        Assert.Equal(0, list.Size());
        Assert.Equal(new Vector2(400f, 600f), content.SizeDelta);
        Assert.Equal(Vector3.Zero, content.LocalPosition);
        Assert.All(objects, o => Assert.Equal(!destroy, EngineObject.Exists(o)));
        // Objects are cached in list order, so the last item is the first to come back.
        Assert.Equal(destroy ? null : objects[^1], list.popItemFromCache());
    }

    /// <summary>
    /// A content whose size was zero at start has no first size worth restoring: after the layout
    /// made it 200 by 50, clearing keeps that size and the position with it.
    /// </summary>
    [Fact]
    public void Clearing_leaves_a_content_that_had_no_size_at_start_as_it_is()
    {
        // The content is assigned in the before callback so that the list view finds it at start
        // and does not create its own.
        ListView list = NewList(before: l =>
        {
            var content = new SceneObject("Own", l.Node);
            RectNode rect = content.AddComponent<RectNode>();
            rect.SizeDelta = Vector2.Zero;
            l.SceneObject.GetComponent<ScrollRect>()!.Content = rect;
        });
        Filled(list, "a", "b");
        list.updateListView();
        RectNode own = ContentOf(list);
        Vector2 size = own.SizeDelta;
        Vector3 position = own.LocalPosition;

        list.clearItem(true);

        Assert.Equal(new Vector2(200f, 50f), size);
        Assert.Equal(size, own.SizeDelta);
        Assert.Equal(position, own.LocalPosition);
    }

    /// <summary>
    /// Adding an item asks for a layout pass and no frame has run since. Clearing must leave no
    /// pass behind that would overwrite the 11 by 12 set by hand.
    /// </summary>
    [Fact]
    public void Clearing_does_not_lay_the_empty_list_out_again()
    {
        ListView list = Filled(NewList(), "a");
        list.clearItem(false);
        RectNode content = ContentOf(list);
        content.SizeDelta = new Vector2(11f, 12f);

        NextFrame();

        Assert.Equal(new Vector2(11f, 12f), content.SizeDelta);
    }

    [Fact]
    public void Sorting_rebuilds_the_list_in_order_renames_activates_and_leaves_the_cache()
    {
        ListView list = NewList();
        list.AutoItemRename = false;
        Filled(list, "d", "b", "x", "a", "c");
        // x goes to the cache and b is switched off, so the sort has to leave the first alone and
        // activate the second.
        list.removeItem(2, false);
        list.getItem(1)!.SetActive(false);
        list.AutoItemRename = true;
        // Renaming is on again and the sort will change the names, so the letters are recorded
        // beforehand; the comparison and the check afterwards both read them here. x has no label,
        // so comparing it would throw.
        var labels = list.Items.ToDictionary(i => i.current, i => i.current.Name);

        list.Sort((l, r) => string.CompareOrdinal(labels[l.current], labels[r.current]));

        Assert.Equal(["a", "b", "c", "d"], list.Items.Select(i => labels[i.current]));
        Assert.Equal(["item_0", "item_1", "item_2", "item_3"], Names(list));
        Assert.All(list.Items, i => Assert.True(i.current.ActiveSelf));
        AssertRing(list);
        // Only x may be in the cache. Entries that the sort takes out and puts back must not leave
        // their objects there, and x keeps its name because renaming touches listed items only.
        Assert.Equal("x", list.popItemFromCache()!.Name);
        Assert.Null(list.popItemFromCache());
    }

    [Fact]
    public void Sorting_drops_entries_whose_objects_were_destroyed_elsewhere()
    {
        ListView list = Filled(NewList(), "c", "a", "b");
        SceneObject gone = list.getItem(1)!;
        EngineObject.DestroyImmediate(gone);

        // The comparison treats all entries as equal, so the drop from three entries to two can
        // only come from skipping the destroyed object.
        list.Sort((l, r) => 0);

        Assert.Equal(2, list.Size());
        Assert.DoesNotContain(gone, list.Items.Select(i => i.current));
        AssertRing(list);
    }

    [Fact]
    public void Sorting_an_empty_list_or_without_a_comparison_changes_nothing_it_should_not()
    {
        ListView list = NewList();
        // The comparison throws when called, so the test fails if sorting an empty list ever asks
        // it.
        list.Sort((l, r) => throw new InvalidOperationException("never asked"));
        Filled(list, "a");

        list.Sort(null);

        Assert.Equal(["item_0"], Names(list));
    }

    /// <summary>
    /// Three kinds of object stay apart: the template, which keeps its name and stays active; the
    /// inactive clone the list holds among the persistent objects; and a fresh active copy for each
    /// request, with the template's size.
    /// </summary>
    [Fact]
    public void The_model_is_a_hidden_clone_that_each_request_copies_active()
    {
        ListView list = NewList();
        SceneObject template = NewItem("Row", 120f, 30f);

        list.setItemModel(template);
        SceneObject? first = list.getItemModel();
        SceneObject? second = list.getItemModel();

        SceneObject model = SceneObjectsNamed("List_ItemModel").Single();
        Assert.False(model.ActiveSelf);
        Assert.True(template.ActiveSelf);
        Assert.Equal("Row", template.Name);
        Assert.NotNull(first);
        Assert.NotSame(first, second);
        Assert.NotSame(model, first);
        Assert.True(first.ActiveSelf);
        Assert.Equal(new Vector2(120f, 30f), ((RectNode)first.Node).SizeDelta);
    }

    [Fact]
    public void A_new_model_replaces_and_destroys_the_old_one()
    {
        ListView list = NewList();
        list.setItemModel(NewItem("Small", 10f, 10f));
        // The old clone is fetched while it is the only one of that name; once the new model is
        // set, the name alone no longer tells them apart until the old one is gone.
        SceneObject old = SceneObjectsNamed("List_ItemModel").Single();

        list.setItemModel(NewItem("Big", 90f, 90f));
        NextFrame();

        Assert.False(EngineObject.Exists(old));
        list.addItemByModel();
        Assert.Equal(new Vector2(90f, 90f), ((RectNode)list.getItem(0)!.Node).SizeDelta);
    }

    [Fact]
    public void The_model_survives_a_scene_change_and_goes_with_the_list_view()
    {
        ListView list = NewList();
        list.setItemModel(NewItem("Row"));
        SceneObject model = SceneObjectsNamed("List_ItemModel").Single();

        // The canvas holding the list must survive the load too; otherwise the list would go with
        // its scene and take the model along.
        EngineObject.DontDestroyOnLoad(CanvasObject);
        Scenes.Register(new SceneDescription("Next"));
        Scenes.Load("Next");
        NextFrame();
        Assert.True(EngineObject.Exists(model));
        Assert.True(EngineObject.Exists(list));

        // Destroying just the list view component must be enough to remove the model, which lives
        // outside the scene and would otherwise stay for good.
        EngineObject.DestroyImmediate(list);
        NextFrame();
        Assert.False(EngineObject.Exists(model));
    }

    public static TheoryData<string, string> ModelRefusals => new()
    {
        { "null", "setItemModel error: item is null" },
        { "plain", "setItemModel error: item must contain RectTransform Compoment" },
    };

    /// <summary>
    /// A refused model leaves the previous one in place, which the item added afterwards shows. The
    /// logs are cleared first so that only the refusal is compared.
    /// </summary>
    [Theory]
    [MemberData(nameof(ModelRefusals))]
    public void A_model_that_is_missing_or_not_a_UI_object_is_refused(string kind, string error)
    {
        ListView list = NewList();
        list.setItemModel(NewItem("Good"));
        ClearLogs();

        list.setItemModel(kind == "null" ? null : new SceneObject("Plain"));

        Assert.Equal([error], ErrorMessages);
        list.addItemByModel();
        Assert.Equal(1, list.Size());
    }

    /// <summary>
    /// addItemByModel and insertItemByModel return without a word when no model is set; only
    /// getItemModel reports it, and it answers null.
    /// </summary>
    [Fact]
    public void Without_a_model_the_model_operations_do_nothing_and_a_copy_request_is_logged()
    {
        ListView list = NewList();

        list.addItemByModel();
        list.insertItemByModel(0);
        Assert.Empty(ErrorMessages);
        Assert.Null(list.getItemModel());

        Assert.Equal(["getItemModel error: you don't set model, item model is null"], ErrorMessages);
        Assert.Equal(0, list.Size());
    }

    [Fact]
    public void A_model_assigned_in_the_scene_is_replaced_at_start_by_the_list_views_own_clone()
    {
        SceneObject assigned = NewItem("Assigned", 70f, 20f);
        // The serialized field is written before the list view starts, as loading a scene would
        // do, instead of going through setItemModel.
        ListView list = NewList(before: l =>
            SerializedFields.Of(typeof(ListView)).Single(f => f.Name == "_itemModel").SetValue(l, assigned));

        // Index 3 in an empty list is clamped to 0, where the item is read back below.
        list.insertItemByModel(3);

        SceneObject item = list.getItem(0)!;
        Assert.NotSame(assigned, item);
        Assert.True(assigned.ActiveSelf);
        Assert.Equal("Assigned", assigned.Name);
        Assert.Single(SceneObjectsNamed("List_ItemModel"));
        Assert.Equal(new Vector2(70f, 20f), ((RectNode)item.Node).SizeDelta);
    }

    /// <summary>
    /// Unlike getItemIndex with an unknown object, getItem logs nothing for an index outside the
    /// list, so callers may probe with it.
    /// </summary>
    [Fact]
    public void Getting_items_outside_the_list_answers_null_quietly()
    {
        ListView list = Filled(NewList(), "a");

        Assert.Null(list.getItem(-1));
        Assert.Null(list.getItem(1));
        Assert.Equal("item_0", list.getItem(0)!.Name);
        Assert.Empty(ErrorMessages);
    }

    [Fact]
    public void A_scroll_view_without_content_gets_one_the_size_of_the_list_view()
    {
        ListView list = NewList();

        RectNode content = ContentOf(list);
        Assert.Equal("Content", content.Name);
        Assert.Same(list.Node, content.Parent);
        Assert.Equal(new Vector2(400f, 600f), content.SizeDelta);
        Assert.Equal(Vector3.Zero, content.LocalPosition);
    }

    /// <summary>
    /// AutoItemRename governs the content and the model clone as well as the items. It is set in
    /// the before callback because the content gets its name when the list view starts.
    /// </summary>
    [Fact]
    public void Without_renaming_the_created_objects_keep_their_names()
    {
        ListView list = NewList(before: l => l.AutoItemRename = false);
        list.setItemModel(NewItem("Row"));
        list.addItemByModel();

        Assert.NotEqual("Content", ContentOf(list).Name);
        Assert.Empty(SceneObjectsNamed("List_ItemModel"));
        Assert.DoesNotContain("item_", list.getItem(0)!.Name);
    }

    [Fact]
    public void Without_a_scroll_view_the_list_view_reports_it_and_takes_no_items()
    {
        var obj = new SceneObject("Bare", Canvas.Node);
        obj.AddComponent<RectNode>();
        ListView list = obj.AddComponent<ListView>();
        NextFrame();
        // once at start, once by the first layout pass
        Assert.Equal(["ListView error: Require ScrollRect Compoment !!!", "ListView error: Require ScrollRect Compoment !!!"], ErrorMessages);
        ClearLogs();

        SceneObject item = NewItem("a");
        // Without a ScrollRect the call is refused before the item is touched: it stays without a
        // parent. It and pauseScrolling together log the same error twice.
        list.addItem(item);
        list.pauseScrolling();

        Assert.Equal(0, list.Size());
        Assert.Null(item.Node.Parent);
        Assert.Equal(["ListView error: Require ScrollRect Compoment !!!", "ListView error: Require ScrollRect Compoment !!!"], ErrorMessages);
    }

    [Fact]
    public void Debug_mode_shows_the_content_translucent_white_and_a_panel_that_edits_the_list()
    {
        ListView list = NewList();
        list.setItemModel(NewItem("Row"));

        list.OpenDebugMode = true;

        Image image = ContentOf(list).SceneObject.GetComponent<Image>()!;
        Assert.True(image.Enabled);
        Assert.Null(image.Sprite);
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), image.Color);
        Node panel = Canvas.Node.Find("List_DebugPanel")!;
        // Looks the button up by name on every call, so the panel must still be open when it is
        // used.
        Button Button(string name) => panel.Find(name)!.SceneObject.GetComponent<Button>()!;
        InputField field = panel.Find("Index")!.SceneObject.GetComponent<InputField>()!;
        Assert.Equal("0", field.Text);

        // Each press inserts a copy of the model at the index in the field. Two presses at 0 give
        // item_0 twice; the third, at 1, goes between them as item_1.
        Button("InterItem").OnClick.Invoke();
        Button("InterItem").OnClick.Invoke();
        field.Text = "1";
        Button("InterItem").OnClick.Invoke();
        Assert.Equal(["item_0", "item_1", "item_0"], Names(list));
        // Text that is not a number counts as index 0, so the first item is the one removed.
        field.Text = "x";
        Button("removeItem").OnClick.Invoke();
        Assert.Equal(["item_1", "item_0"], Names(list));
        Button("clearItem").OnClick.Invoke();
        Assert.Equal(0, list.Size());
        // The cache is empty after removing and clearing, so the panel's buttons destroy the
        // objects instead of keeping them.
        Assert.Null(list.popItemFromCache());

        list.OpenDebugMode = false;
        NextFrame();
        // Closing debug mode only switches the image off, whereas the panel is taken out of the
        // canvas by the next frame.
        Assert.False(image.Enabled);
        Assert.Null(Canvas.Node.Find("List_DebugPanel"));
    }

    /// <summary>
    /// An image already on the content is reused: it is switched on and keeps its colour, and no
    /// second one is added. The translucent white applies only to an image that debug mode creates.
    /// </summary>
    [Fact]
    public void Debug_mode_takes_an_image_the_content_already_has()
    {
        ListView list = NewList();
        Image own = ContentOf(list).SceneObject.AddComponent<Image>();
        own.Color = new Color(0f, 1f, 0f, 1f);
        own.Enabled = false;

        list.OpenDebugMode = true;

        Assert.Single(ContentOf(list).SceneObject.GetComponents<Image>());
        Assert.True(own.Enabled);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), own.Color);
    }

    [Fact]
    public void The_debug_panel_shows_only_while_the_list_view_runs()
    {
        ListView list = NewList(before: l => l.OpenDebugMode = true);
        Assert.NotNull(Canvas.Node.Find("List_DebugPanel"));

        // Disabling the list view removes the panel by the next frame although OpenDebugMode stays
        // set. Enabling it brings the panel back at once, without waiting for a frame.
        list.Enabled = false;
        NextFrame();
        Assert.Null(Canvas.Node.Find("List_DebugPanel"));

        list.Enabled = true;
        Assert.NotNull(Canvas.Node.Find("List_DebugPanel"));
    }

    /// <summary>The objects of that name among those that survive scene changes.</summary>
    static List<SceneObject> SceneObjectsNamed(string name) =>
        Scenes.Persistent.GetRootObjects().Where(o => o.Name == name && EngineObject.Exists(o)).ToList();
}
