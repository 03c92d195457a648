/*
 * Sets up a headless host with a canvas and turns pointer gestures into frames for the UI tests.
 * Controls are added first, and a frame must run before their layout can be relied on. Press,
 * DragTo and Release then move the simulated mouse and step the host themselves. Disposing the rig
 * disposes the host.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.UI;

namespace Ironvale.Engine.Tests.UI;

/// <summary>A headless host with one canvas, and helpers to place controls on it.</summary>
internal sealed class UiRig : IDisposable
{
    public UiRig(float width = 1280, float height = 720)
    {
        Host = new HeadlessHost();
        Host.Input.WindowSize = new Vector2(width, height);
        CanvasObject = World.CreateObject("canvas");
        Canvas = CanvasObject.Add<Canvas>();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public SceneObject CanvasObject { get; }
    public Canvas Canvas { get; }

    public T Add<T>(string name, SceneObject? parent, Vector2 anchor, Vector2 offset, Vector2 size, Action<T>? configure = null)
        where T : UiElement, new()
    {
        // A null parent means the canvas. The configure action is handed to the creating call, so
        // it comes before Place.
        var element = World.CreateObject(name, parent ?? CanvasObject).Add<T>(configure ?? (_ => { }));
        element.Place(anchor, offset, size);
        return element;
    }

    public T AddCentered<T>(string name, Vector2 size, SceneObject? parent = null, Action<T>? configure = null) where T : UiElement, new() =>
        Add(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, size, configure);

    /// <summary>Runs a frame so the layout is current.</summary>
    public void Layout() => Host.Step();

    public void Press(Vector2 at)
    {
        // The pointer arrives a frame before the button goes down, so the press starts at rest
        // over its target.
        Host.Input.MousePosition = at;
        Host.Step();
        Host.Input.MouseDown();
        Host.Step();
    }

    public void DragTo(Vector2 to, int steps = 4)
    {
        var from = Host.Input.MousePosition;
        for (var i = 1; i <= steps; i++)
        {
            // The cast avoids integer division, which would give 0 until the last step. From 640
            // to 740 in four steps the mouse visits 665, 690, 715 and 740.
            Host.Input.MousePosition = Vector2.Lerp(from, to, i / (float)steps);
            Host.Step();
        }
    }

    public void Release()
    {
        Host.Input.MouseUp();
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
