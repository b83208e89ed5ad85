/*
 * Adds and destroys thousands of behaviours that handle quitting, then checks that the engine's
 * quit list stays short and still calls the survivors in the order they were added.
 */
namespace Orvex.Tests;

/// <summary>Lists of behaviours that are walked rarely (quit) do not keep the places of behaviours that left.</summary>
public sealed class RareListTests : EngineTest
{
    sealed class QuitProbe : Behaviour
    {
        public static List<string> Quits { get; } = new();

        protected override void OnApplicationQuit() => Quits.Add(Name);
    }

    [Fact]
    public void Destroyed_behaviours_leave_the_quit_list_and_the_rest_still_quit_in_order()
    {
        // The list is static and outlives a test, so it is emptied first.
        QuitProbe.Quits.Clear();
        var keep = new SceneObject("first");
        keep.AddComponent<QuitProbe>();
        for (int i = 0; i < 10_000; i++)
        {
            var passing = new SceneObject("passing" + i);
            passing.AddComponent<QuitProbe>();
            EngineObject.DestroyImmediate(passing);
            if (i % 50 == 0)
            {
                Engine.RunFrames(1, 0.02f);
            }
        }
        new SceneObject("last").AddComponent<QuitProbe>();

        // Of 10,002 behaviours added two are alive; the bound tolerates a few leftover places but
        // not thousands.
        Assert.InRange(Engine.Behaviours[BehaviourLists.Quit].Count, 2, 8);
        Engine.Dispose();
        Assert.Equal(["first", "last"], QuitProbe.Quits);
    }
}
