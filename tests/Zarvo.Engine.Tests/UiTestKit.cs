using System.Numerics;
using Zarvo.Engine.Headless;
using Zarvo.Engine.UI;

namespace Zarvo.Engine.Tests;

/// <summary>A fresh world with a headless host and helpers to build small interfaces.</summary>
internal sealed class UiTestKit
{
    public UiTestKit(int width = 720, int height = 1280)
    {
        World.Reset(new SystemRandomSource(1));
        Host = new HeadlessHost(width, height);
        Host.Renderer.Record = true;
    }

    public HeadlessHost Host { get; }

    public ScriptedInput Script => Host.Input;

    public static Canvas NewCanvas(string name = "Canvas", int sortingOrder = 0, float match = 0f)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = match;
        canvas.FitToScreen();
        return canvas;
    }

    /// <summary>A centred-anchor box with an image, at an anchored position in canvas units.</summary>
    public static Image Box(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.rectTransform.anchoredPosition = position;
        go.rectTransform.sizeDelta = size;
        return go.AddComponent<Image>();
    }

    public static Image Box(Component parent, string name, Vector2 position, Vector2 size) => Box(parent.gameObject, name, position, size);

    /// <summary>Stretches over the whole parent.</summary>
    public static Image FullScreen(GameObject parent, string name)
    {
        var image = Box(parent, name, Vector2.Zero, Vector2.Zero);
        image.rectTransform.anchorMin = Vector2.Zero;
        image.rectTransform.anchorMax = Vector2.One;
        return image;
    }

    /// <summary>Window pixel (y down) at the centre of a rectangle.</summary>
    public Vector2 WindowPointOf(Component c)
    {
        var world = c.gameObject.rectTransform.TransformPoint2D(c.gameObject.rectTransform.rect.center);
        return new Vector2(world.X, Host.Renderer.Height - world.Y);
    }

    public void ClickAt(Vector2 windowPoint)
    {
        Script.Click(Host.NextFrame, windowPoint.X, windowPoint.Y);
        Host.Step(2);
    }
}
