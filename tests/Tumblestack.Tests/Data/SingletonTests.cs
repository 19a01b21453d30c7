/*
 * Checks how Singleton comes by its one instance: it finds an existing object, or builds one from
 * a template registered under BxSingleton, or else makes a bare object named after the type.
 * TwoScenes supplies an engine with an empty scene 0 loaded and a scene 1 that brings a rival
 * Widget. The last test covers JsonHelper and needs no scenes.
 */
using Tumblestack.Game.Data;

namespace Tumblestack.Tests.Data;

public class SingletonTests
{
    public sealed class Widget : Singleton<Widget>
    {
        public int value;
    }

    static BareEngine TwoScenes()
    {
        var e = new BareEngine();
        e.Engine.Scenes.Register(0, "A", () => { });
        e.Engine.Scenes.Register(1, "B", () => new GameObject("Widget in B").AddComponent<Widget>().value = 2);
        e.Engine.Scenes.LoadNow(0);
        return e;
    }

    [Fact]
    public void With_no_instance_and_no_template_a_bare_object_named_after_the_type_is_made_and_survives()
    {
        using var e = TwoScenes();
        var mc = MainControler.Instance;
        Assert.Equal("MainControler", mc.GameObject.Name);
        Assert.Same(mc, MainControler.Instance);
        e.Engine.Scenes.LoadScene(1);
        e.Frames(1);
        Assert.True(mc);
        Assert.Same(mc, MainControler.Instance);
        Assert.Equal((80, 80, 0, 0), (mc.rewarededCnt, mc.rewarededCntForText, mc.rewardType, mc.rewardBonusInDaily));
        Assert.False(mc.isWatched || mc.isRewardBall || mc.rewardVideoPending || mc.rewardVideoResult || mc.isInitializedAdmobAlready || mc.isDailyRewardX2);
    }

    [Fact]
    public void A_newcomer_in_a_later_scene_removes_its_whole_object_and_the_first_stays()
    {
        using var e = TwoScenes();
        var first = Widget.Instance;
        first.value = 1;
        e.Engine.Scenes.LoadScene(1);
        // LoadScene takes effect during a frame and a destroyed object goes when a frame ends, so
        // two frames leave room for both.
        e.Frames(2);
        Assert.Same(first, Widget.Instance);
        Assert.Null(GameObject.Find("Widget in B"));
    }

    [Fact]
    public void The_template_under_BxSingleton_is_used_when_there_is_one()
    {
        using var e = TwoScenes();
        // The template must be registered before Instance is first read, since that read creates
        // the object and later reads return the same one.
        e.Engine.Resources.Register("BxSingleton/Widget", new Prefab("Widget", () =>
        {
            var go = new GameObject("Widget from template");
            go.AddComponent<Widget>().value = 9;
            return go;
        }));
        Assert.Equal(9, Widget.Instance.value);
        Assert.Equal("Widget from template", Widget.Instance.GameObject.Name);
    }

    [Fact]
    public void After_the_quit_step_a_lookup_searches_again()
    {
        using var e = TwoScenes();
        var first = Widget.Instance;
        e.Engine.Quit();
        // Quitting forgets the remembered instance but leaves its object in place, which is why
        // the next lookup can return the same one.
        Assert.False(Widget.Exists);
        Assert.Same(first, Widget.Instance); // found again by the search, not made anew
    }

    [Fact]
    public void The_json_array_helper_wraps_a_top_level_array()
    {
        using var e = new BareEngine();
        Assert.Equal(new[] { 4, 7 }, JsonHelper.getJsonArray<int>("[4, 7]"));
        Assert.Equal("{\"array\":[1,2]}", JsonHelper.arrayToJson(new[] { 1, 2 }));
    }
}
