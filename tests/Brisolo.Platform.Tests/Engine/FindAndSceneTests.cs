/*
 * Checks how a Device finds its objects by tag, name and path, and how scenes and templates create
 * and replace them. Each test builds its own Device, changes the object tree and compares what the
 * queries return. Destroying an object takes effect only at the end of a frame, so the tests call
 * Tick before they look for the result.
 */
using Brisolo.Platform.Engine;

namespace Brisolo.Platform.Tests.Engine;

public class FindAndSceneTests
{
    [Fact]
    public void A_search_by_tag_finds_objects_in_tree_order_however_they_were_made_moved_or_retagged()
    {
        using var device = new Device();
        var first = device.CreateObject("First");
        var second = device.CreateObject("Second");
        var late = device.CreateObject("Late", first);
        late.Tag = "Player";
        second.Tag = "Player";
        var early = device.CreateObject("Early");
        early.Tag = "Player";
        early.SiblingIndex = 0;
        // The tags were set in the order late, second, early, but the tree decides: Early was
        // moved to the front, Late sits under First, and Second comes last.
        Assert.Equal([early, late, second], device.FindGameObjectsWithTag("Player"));
        Assert.Same(early, device.FindWithTag("Player"));

        late.SetParent(second);
        early.Tag = "Untagged";
        // Late now hangs under Second, and a parent comes before its children.
        Assert.Equal([second, late], device.FindGameObjectsWithTag("Player"));
        device.Destroy(second);
        // The tick carries out the destruction, and Late goes with its parent, so no tagged object
        // is left.
        device.Tick(0);
        Assert.Empty(device.FindGameObjectsWithTag("Player"));
        Assert.Same(early, device.FindWithTag("Untagged"));
    }

    [Fact]
    public void Find_sees_only_active_objects()
    {
        using var device = new Device();
        var root = device.CreateObject("Root");
        var hidden = device.CreateObject("Hidden", root);
        hidden.Tag = "Player";
        var shown = device.CreateObject("Shown", root);
        shown.Tag = "Player";
        hidden.SetActive(false);

        Assert.Null(device.Find("Hidden"));
        Assert.Same(shown, device.Find("Shown"));
        Assert.Same(shown, device.Find("Root/Shown"));
        Assert.Equal([shown], device.FindGameObjectsWithTag("Player"));
        Assert.Same(hidden, root.FindChild("Hidden")); // a parent still reaches its inactive child

        // Shown stays active by its own flag, but an inactive parent takes it out of the search
        // too.
        root.SetActive(false);
        Assert.Null(device.FindWithTag("Player"));
    }

    [Fact]
    public void Scene_load_replaces_objects_but_keeps_survivors_and_their_singleton()
    {
        using var device = new Device();
        var journal = new List<string>();
        device.Scenes.Register("One", d =>
        {
            d.CreateObject("SceneOnly").AddComponent(new Recorder { Journal = journal, Label = "one" });
            d.CreateObject("Managers").AddComponent<SingletonDontDestroyOnLoad>();
        });
        // Scene Two builds its own Managers, so loading it puts a second one beside the survivor
        // of scene One.
        device.Scenes.Register("Two", d => d.CreateObject("Managers").AddComponent<SingletonDontDestroyOnLoad>());

        device.Scenes.LoadScene("One");
        device.Tick(0.1);
        var managers = device.Find("Managers");
        Assert.NotNull(managers);

        device.Scenes.LoadScene("Two");
        device.Tick(0.1);
        device.Tick(0.1); // the duplicate from scene Two removes itself at the end of a frame
        Assert.Equal("Two", device.Scenes.ActiveScene);
        Assert.Null(device.Find("SceneOnly"));
        Assert.Contains("one.OnDestroy", journal);
        // The roots are counted because Find returns a single object and would not reveal a
        // duplicate.
        Assert.Single(device.Roots, r => r.Name == "Managers");
        Assert.Same(managers, device.Find("Managers"));
    }

    [Fact]
    public void Templates_instantiate_fresh_wired_objects()
    {
        using var device = new Device();
        // The builder runs once for each Instantiate, so every player gets a Hand of its own.
        device.Resources.RegisterTemplate("Prefabs/Player", obj =>
        {
            obj.Tag = "Player";
            device.CreateObject("Hand", obj);
        });
        var a = device.Resources.Instantiate("Prefabs/Player");
        var b = device.Resources.Instantiate("Prefabs/Player");
        Assert.NotSame(a, b);
        Assert.Equal(2, device.FindGameObjectsWithTag("Player").Length);
        Assert.NotNull(a.FindChild("Hand"));
        // An unknown template name throws instead of returning null.
        Assert.Throws<KeyNotFoundException>(() => device.Resources.Instantiate("Prefabs/Missing"));
    }

    [Fact]
    public void Two_devices_share_no_state()
    {
        using var one = new Device(new DeviceOptions { Name = "one", Seed = 7 });
        using var two = new Device(new DeviceOptions { Name = "two", Seed = 7 });
        one.CreateObject("Only").Tag = "GameController";
        one.Preferences.SetInt("k", 1);
        // Only the first device is ticked, so the second one's clock must still stand at zero.
        one.Tick(2.5);

        Assert.Null(two.FindWithTag("GameController"));
        Assert.False(two.Preferences.HasKey("k"));
        Assert.Equal(0, two.Time.Now);
        Assert.Equal(one.Random.Range(0, 1000), two.Random.Range(0, 1000)); // same seed, own generator
    }
}
