using SopirNusantara.TestKit;
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.UI;

/// <summary>A headless engine with a 1920×1080 screen (one canvas unit is one pixel), a touch screen and a canvas.</summary>
public sealed class UiWorld
{
    public UiWorld(Action<UiWorld, SceneObject>? build = null, int width = 1920, int height = 1080)
    {
        World = new TestWorld();
        Engine.Screen.Width = width;
        Engine.Screen.Height = height;
        Engine.Input.AddDevice(Touch);
        Engine.Scenes.Register("Ui", scene =>
        {
            Canvas = UiBuilder.Canvas(scene, "Canvas");
            build?.Invoke(this, Canvas.Owner);
        });
        Engine.Scenes.Load("Ui");
        World.Frames(1);
    }

    public TestWorld World { get; }
    public GameEngine Engine => World.Engine;
    public TouchScreen Touch { get; } = new();
    public UiCanvas Canvas { get; private set; } = null!;
    public UiSystem Ui => Engine.GetSystem<UiSystem>();

    public void Frames(int n = 1) => World.Frames(n);

    /// <summary>A button of size w×h whose lower-left corner is at (x, y) in canvas units from the lower-left.</summary>
    public static UiButton Button(SceneObject parent, string name, float x, float y, float w, float h, Action? onClick = null)
    {
        UiRect r = UiBuilder.Element(parent, name, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        UiBuilder.Image(r, Vector4.One);
        UiButton b = r.Owner.AddComponent<UiButton>();
        if (onClick != null) b.Clicked += onClick;
        return b;
    }

    /// <summary>Presses and releases at a window pixel (y down), one frame each.</summary>
    public void Tap(float x, float y, int id = 0)
    {
        Touch.Press(x, y, id);
        Frames(1);
        Touch.Release(x, y, id);
        Frames(1);
    }

    public void Script(string text) => Engine.Input.AddDevice(new ScriptPlayer(Engine, InputScript.Parse(text), Path.GetTempPath()));
}
