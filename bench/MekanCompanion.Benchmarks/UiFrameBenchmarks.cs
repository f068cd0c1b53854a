using System.Numerics;
using BenchmarkDotNet.Attributes;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Benchmarks;

/// <summary>
/// A steady frame of the interface on a tree of about 200 elements (eight screens of panels,
/// buttons with labels, texts, pictures and a slider, one screen hidden): layout with nothing
/// changed, the pointer moving over buttons (hit test and hover), and drawing into a recorder.
/// None of it should allocate.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    private readonly InputState input = new();
    private readonly RecordingRenderer renderer = new(1280, 720);
    private readonly Vector2[] pointer = new Vector2[16];
    private UiRoot ui = null!;
    private UiElement dragged = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        ui = new UiRoot(renderer);
        for (var s = 0; s < 8; s++)
        {
            var screen = ui.Canvas.Add(new UiPanel("screen" + s) { Color = new Rgba(20, 30, 40, 40) });
            screen.Stretch(s * 10);
            for (var i = 0; i < 6; i++)
            {
                var button = screen.Add(new UiButton("b" + i, "Button " + i)
                {
                    AnchorMin = new(0.1f + (i * 0.13f), 0.2f),
                    AnchorMax = new(0.2f + (i * 0.13f), 0.3f),
                    SizeDelta = Vector2.Zero,
                });
                button.Clicked += () => frame++;
            }

            for (var i = 0; i < 5; i++)
            {
                screen.Add(new UiText("t" + i, "A line of text that wraps within its box " + i, 32)
                {
                    AnchorMin = new(0.1f, 0.4f + (i * 0.1f)),
                    AnchorMax = new(0.6f, 0.5f + (i * 0.1f)),
                    SizeDelta = Vector2.Zero,
                });
            }

            for (var i = 0; i < 6; i++)
            {
                screen.Add(new UiPicture("p" + i) { AnchorMin = new(0.7f, 0.1f * i), AnchorMax = new(0.7f, 0.1f * i), SizeDelta = new(80, 80) });
            }

            screen.Add(new UiSlider("slider") { AnchorMin = new(0.2f, 0.9f), AnchorMax = new(0.8f, 0.9f), SizeDelta = new(0, 60) });
            screen.SetActive(s != 7);
        }

        for (var i = 0; i < pointer.Length; i++)
        {
            pointer[i] = new Vector2(100 + (i * 70), 150 + (i * 20));
        }

        dragged = ui.Canvas.Children[0].Children[0];
        ui.Layout();
        ui.Draw();
    }

    /// <summary>A frame of a drag: one button moves, so its rectangle and its label's are recomputed.</summary>
    [Benchmark]
    public UiElement? DragOneElement()
    {
        var p = pointer[frame++ & 15];
        dragged.WorldPosition = p;
        return ui.HitTest(p);
    }

    [Benchmark]
    public UiElement? LayoutAndHitTest()
    {
        ui.Layout();
        return ui.HitTest(pointer[frame++ & 15]);
    }

    [Benchmark]
    public void HandleInput()
    {
        input.PointerPosition = pointer[frame++ & 15];
        ui.HandleInput(input);
    }

    [Benchmark]
    public int Draw()
    {
        renderer.Calls.Clear();
        ui.Draw();
        return renderer.Calls.Count;
    }
}
