using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Scenes;

/// <summary>Escape, when no input has the focus, goes back to the named scene.</summary>
public sealed class BackOnEscape : Component
{
    public string scene = StartScene.Name;

    protected override void OnEnable() => Device.Input.UnhandledKey += OnKey;
    protected override void OnDisable() => Device.Input.UnhandledKey -= OnKey;

    private void OnKey(UiKey key)
    {
        if (key == UiKey.Escape) Device.Scenes.LoadScene(scene);
    }
}
