using System.Numerics;
using Pushfall.Engine;

namespace Pushfall.Scene;

/// <summary>The composition root: builds the main scene the same way for the desktop program and for tests.</summary>
public static class MainScene
{
    /// <summary>Builds the main scene.</summary>
    public static Engine.Scene Build(GameOptions options)
    {
        var scene = new Engine.Scene("Main");
        scene.BeginBuild();
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vector3(1, 0, -9);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Background = Color.FromHex("#1B1F3A");
        scene.EndBuild();
        _ = options;
        return scene;
    }

    /// <summary>Clears the save file and the stored settings (the program's --reset).</summary>
    public static void ResetSavedData() => Settings.DeleteAll();
}
