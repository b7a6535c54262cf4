using System.Numerics;
using PacketTiles.Runtime.Tests.Core;

namespace PacketTiles.Runtime.Tests.UI;

/// <summary>
/// A canvas on a 540×960 headless window (half the 1080×1920 reference, so one canvas unit is half a pixel),
/// with helpers to place elements in canvas units and to press and click as a player would.
/// </summary>
public sealed class UiScene : IDisposable
{
    readonly WorldFixture _world = new(540, 960);

    public UiScene() => Canvas = new GameObject("Canvas").AddComponent<Canvas>();

    public Canvas Canvas { get; }
    public HeadlessBackend Backend => _world.Backend;
    public World World => _world.World;

    /// <summary>An object centred at (x, y) canvas units from its parent's centre, w × h in size.</summary>
    public GameObject Add(string name, float x, float y, float w, float h, GameObject? parent = null)
    {
        var obj = new GameObject(name, (parent ?? Canvas.gameObject).transform);
        obj.transform.localPosition = new Vector3(x, y, 0);
        obj.transform.size = new Vector2(w, h);
        return obj;
    }

    public T Add<T>(string name, float x, float y, float w, float h, GameObject? parent = null) where T : Component, new() =>
        Add(name, x, y, w, h, parent).AddComponent<T>();

    public Text AddText(string text, float w, float h, int fontSize = 20)
    {
        var label = Add<Text>("Text", 0, 0, w, h);
        label.text = text;
        label.fontSize = fontSize;
        return label;
    }

    /// <summary>A button with its image, calling <paramref name="onClick"/> with its name.</summary>
    public Button AddButton(string name, float x, float y, float w, float h, Action<string> onClick)
    {
        var obj = Add(name, x, y, w, h);
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        button.onClick.AddListener(() => onClick(name));
        return button;
    }

    public void Step(int frames = 1) => _world.Step(frames);

    /// <summary>Moves the pointer over a canvas point (bottom-left-up canvas units from the centre) and draws a frame.</summary>
    public void PointAt(float x, float y)
    {
        Backend.PointerPosition = new Vector2(270 + x / 2, 480 - y / 2);
        Step();
    }

    public void Press(float x, float y)
    {
        PointAt(x, y);
        Backend.PointerDown = true;
        Step();
    }

    public void Release(float x, float y)
    {
        PointAt(x, y);
        Backend.PointerDown = false;
        Step();
    }

    public void Click(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    public void Click(GameObject obj) => Click(obj.transform.localPosition.X, obj.transform.localPosition.Y);

    /// <summary>Presses keys together in the next frame and steps it.</summary>
    public void Keys(params Key[] keys)
    {
        foreach (var key in keys) Backend.PressKey(key);
        Step();
    }

    public void Type(string text)
    {
        Backend.Type(text);
        Step();
    }

    public void Dispose() => _world.Dispose();
}
