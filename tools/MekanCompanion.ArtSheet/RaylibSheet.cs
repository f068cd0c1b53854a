/*
 * Draws the sprite catalogue, the part models and a set of large posed figures in a Raylib window,
 * then saves what the window shows as two PNG files. Save opens the window, paints the first sheet
 * and hands the same renderer to Large for the second before closing the window. Both methods
 * paint their scene twice and read the screen back only on the second pass. Large sets no size of
 * its own, so its layout depends on the window Save opened.
 */
using MekanCompanion.Art;
using MekanCompanion.Desktop.Render;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Platform.Render;
using Raylib_cs;

namespace MekanCompanion.ArtSheet;

/// <summary>
/// The same sheets drawn by the desktop host's Raylib renderer (run it under a display, such as Xvfb),
/// part models included.
/// </summary>
internal static class RaylibSheet
{
    public static void Save(string dir)
    {
        const int cols = 12;
        const int cell = 110;
        var names = SpriteLibrary.Catalog;
        var rows = (names.Count + cols - 1) / cols;
        var modelRows = 2;
        // Raylib reads the anti-aliasing hint when it creates the window, so it has to be set
        // before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Below the sprite rows come four more cell heights, two for assembled models and two for
        // single parts.
        Raylib.InitWindow(cols * cell, (rows + (modelRows * 2)) * cell, "art sheet");
        using var renderer = new RaylibRenderer(SystemFontFinder.Find());
        for (var frame = 0; frame < 2; frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(ArtPalette.Paper.R, ArtPalette.Paper.G, ArtPalette.Paper.B, (byte)255));
            renderer.BeginFrame();
            for (var i = 0; i < names.Count; i++)
            {
                var r = new RectF((i % cols) * cell, (i / cols) * cell, cell, cell);
                SpriteLibrary.Shared.Draw(renderer, names[i], r.Inset(10), Rgba.White);
            }

            var y = rows * cell;
            var x = 0;
            foreach (var series in new[] { MekanSeries.T, MekanSeries.KX })
            {
                for (var h = 0; h < MekanParts.HeadCount(series); h++)
                {
                    // Each view is 165 by 220 pixels, so eight assembled models fill the
                    // 1320-pixel width.
                    var vp = new RectF(x * cell * 1.5f, y, cell * 1.5f, cell * 2);
                    // Body and head share one viewport and one angle, which is what makes the two
                    // separate draws line up as one figure.
                    renderer.DrawPartModel(MekanParts.BodyName(series, h % MekanParts.BodyCount(series)), vp, 25, Rgba.White);
                    renderer.DrawPartModel(MekanParts.HeadName(series, h), vp, 25, Rgba.White);
                    x++;
                }
            }

            // The counter starts again for the row of single parts, where fifteen views of 85
            // pixels fit.
            x = 0;
            foreach (var name in PartModelLibrary.Names)
            {
                renderer.DrawPartModel(name, new RectF(x * 85, y + (cell * 2), 85, cell * 2), -30, Rgba.White);
                x++;
            }

            renderer.EndFrame();
            if (frame == 1)
            {
                // The screen is read after the renderer has ended its frame but before EndDrawing,
                // which swaps the buffers.
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, Path.Combine(dir, "raylib.png"));
                // The image lives in native memory that the garbage collector does not track, so
                // it is released by hand.
                Raylib.UnloadImage(image);
            }

            Raylib.EndDrawing();
        }

        // Has to run while the window is open, since it draws into it.
        Large(renderer, dir);
        Raylib.CloseWindow();
    }

    /// <summary>Posed mekans, quib states and the logos at a size that shows detail.</summary>
    private static void Large(RaylibRenderer renderer, string dir)
    {
        // The lowest drawings end at y = 960, so the window needs at least five sprite rows: (5 +
        // 4) * 110 = 990 pixels.
        for (var frame = 0; frame < 2; frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(ArtPalette.Paper.R, ArtPalette.Paper.G, ArtPalette.Paper.B, (byte)255));
            renderer.BeginFrame();
            for (var i = 0; i < 5; i++)
            {
                var look = new MekanLook(i % 2 == 0 ? MekanSeries.T : MekanSeries.KX, i, i);
                // Five figures step the head from -40 to 80 degrees and the mask from 3 to 7,
                // while the bubble and the lean each appear on one figure only.
                var pose = new MekanPose(HeadAngleDeg: (i * 30) - 40, LightColor: i % 2 == 0 ? ArtPalette.Mint : ArtPalette.LampRed, LitMask: i + 3, Bubble: i == 1 ? "Bee-boop!" : null, LeanDeg: i == 3 ? 6 : 0);
                MekanPainter.Draw(renderer, new RectF(20 + (i * 260), 90, 240, 280), look, pose);
            }

            QuibPose[] quibs =
            [
                QuibPose.Idle, new(Eyes: QuibEyes.Happy, LightColor: ArtPalette.Rose), new(PetLeft: true), new(Bob: 1, Phase: 0.2f, Eyes: QuibEyes.Wide), new(Eyes: QuibEyes.Dizzy, Vibration: 1, Phase: 0.01f),
            ];
            for (var i = 0; i < quibs.Length; i++)
            {
                QuibPainter.Draw(renderer, new RectF(20 + (i * 260), 400, 230, 230), quibs[i]);
            }

            SpriteLibrary.Shared.Draw(renderer, SpriteNames.LogoMaker, new RectF(20, 660, 300, 300), Rgba.White);
            SpriteLibrary.Shared.Draw(renderer, SpriteNames.LogoApp, new RectF(340, 660, 300, 300), Rgba.White);
            CoinPainter.Draw(renderer, new RectF(660, 700, 200, 200), 0);
            CoinPainter.Draw(renderer, new RectF(880, 700, 200, 200), 180);
            CoinPainter.Draw(renderer, new RectF(1100, 700, 200, 200), 60);
            renderer.EndFrame();
            if (frame == 1)
            {
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, Path.Combine(dir, "raylib-large.png"));
                Raylib.UnloadImage(image);
            }

            Raylib.EndDrawing();
        }
    }
}
