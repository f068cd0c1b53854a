/*
 * Draws the program's art and sounds into files, choosing the job by the second argument. The
 * icons, raylib and sounds branches each finish their work and return, while another value, or
 * none, falls through to the default sheets. Those are four pictures, each painted on its own
 * SoftwareRenderer and saved once its last shape is drawn. The layouts are plain arithmetic on
 * column counters, so a change to a cell size or to the number of parts has to be checked against
 * the canvas size.
 */
using MekanCompanion.Platform.Ble;
using System.Numerics;
using MekanCompanion.Art;
using MekanCompanion.ArtSheet;
using MekanCompanion.Platform.Render;
using MekanCompanion.Style;

// Renders art to PNG sheets for looking at, `art-sheet OUT_DIR`, the sounds to WAV files, `art-sheet OUT_DIR sounds`,
// or the app's icon for desktop menus, `art-sheet OUT_DIR icons`.
var dir = args.Length > 0 ? args[0] : ".";
// The folder is made before a mode is chosen because the branches write into it; an existing
// folder is left as it is.
Directory.CreateDirectory(dir);
if (args.Length > 1 && args[1] == "icons")
{
    AppIcons.Save(dir);
    return;
}

if (args.Length > 1 && args[1] == "raylib")
{
    RaylibSheet.Save(dir);
    return;
}

if (args.Length > 1 && args[1] == "sounds")
{
    // Timing covers only this first pass over the names, so building the export list and writing
    // the files do not count.
    var watch = System.Diagnostics.Stopwatch.StartNew();
    foreach (var n in SoundLibrary.Names)
    {
        var one = System.Diagnostics.Stopwatch.StartNew();
        SoundLibrary.Get(n);
        Console.WriteLine($"{n} made in {one.ElapsedMilliseconds} ms");
    }

    Console.WriteLine($"tunes and effects made in {watch.ElapsedMilliseconds} ms");
    // The query is lazy: voices are made one at a time as the loop below asks for them.
    var clips = SoundLibrary.Names.Select(SoundLibrary.Get)
        .Concat(Enumerable.Range(0, SoundGroups.COUNT).Select(g => ToyVoices.ForMekanGroup(g, 0)))
        .Concat(new[] { 8, 14, 20, 26, 30, 35, 64, 65, 66, 67, 71, 84, 92, 99, 100 }.Select(ToyVoices.ForQuibSound));
    foreach (var clip in clips)
    {
        WavFile.Write(Path.Combine(dir, clip!.Name + ".wav"), clip.Samples, clip.SampleRate);
        Console.WriteLine($"{clip.Name}: {clip.Length:F2} s");
    }

    return;
}

var mekans = new SoftwareRenderer(1400, 760, ArtPalette.Paper);
// The column runs on across both series. At 172 pixels a step, eight figures fit, the last ending
// at 20 + 7 * 172 + 160 = 1384 of 1400.
var x = 0;
foreach (var series in new[] { MekanSeries.T, MekanSeries.KX })
{
    for (var hd = 0; hd < MekanParts.HeadCount(series); hd++)
    {
        // The remainder wraps the body number, so a series with more heads than bodies still gives
        // each head a body.
        var look = new MekanLook(series, hd, hd % MekanParts.BodyCount(series));
        var pose = new MekanPose(HeadAngleDeg: hd * 25 - 20, LightColor: hd % 2 == 0 ? ArtPalette.Mint : default, LitMask: hd + 1, Bubble: hd == 1 ? "Beep!" : null);
        MekanPainter.Draw(mekans, new RectF(20 + (x * 172), 60, 160, 200), look, pose);
        x++;
    }
}

// Seven cells go to each series, heads first and then bodies. With 4 heads, i = 12 is KX with j =
// 5, which draws body 1.
for (var i = 0; i < 14; i++)
{
    var series = i < 7 ? MekanSeries.T : MekanSeries.KX;
    var j = i % 7;
    var cell = new RectF(20 + (i * 98), 300, 90, 90);
    mekans.StrokeRoundedRect(cell, 6, 1, ArtPalette.ShellShade);
    if (j < MekanParts.HeadCount(series))
    {
        MekanPainter.DrawHead(mekans, cell, series, j);
    }
    else
    {
        MekanPainter.DrawBody(mekans, cell, series, j - MekanParts.HeadCount(series));
    }
}

for (var a = 0; a < 8; a++)
{
    MekanPainter.Draw(mekans, new RectF(20 + (a * 170), 420, 150, 150), new MekanLook(MekanSeries.T, a % 4, a % 3), new MekanPose(HeadAngleDeg: a * 45, RollDeg: a * 20, LeanDeg: a == 3 ? 8 : 0));
    MekanPainter.Draw(mekans, new RectF(20 + (a * 170), 590, 150, 150), new MekanLook(MekanSeries.KX, a % 4, a % 3), new MekanPose(HeadAngleDeg: a * 45, RollDeg: a * 20, LitMask: 7, LightColor: ArtPalette.LampRed));
}

mekans.SavePng(Path.Combine(dir, "mekans.png"));

var lib = new SpriteLibrary();
var cols = 10;
var names = SpriteLibrary.Catalog;
// Rounds up so that a part-filled last row gets its space: 41 names give (41 + 9) / 10 = 5 rows.
var rows = (names.Count + cols - 1) / cols;
var sheet = new SoftwareRenderer(cols * 130, rows * 130, ArtPalette.Paper);
for (var i = 0; i < names.Count; i++)
{
    // Whole-number division picks the row, so name 23 lands in column 3, row 2, at (390, 260).
    var cell = new RectF((i % cols) * 130, (i / cols) * 130, 130, 130);
    sheet.StrokeRoundedRect(cell.Inset(4), 8, 1, ArtPalette.ShellShade);
    lib.Draw(sheet, names[i], cell.Inset(14), Rgba.White);
}

sheet.SavePng(Path.Combine(dir, "sprites.png"));
// Prints each name with its row and column, counted from zero as in the picture, so a drawing can
// be matched to its name.
Console.WriteLine(string.Join(Environment.NewLine, names.Select((n, i) => $"{i / cols},{i % cols} {n}")));
_ = Vector2.Zero;

var models = new SoftwareRenderer(1400, 720, ArtPalette.Paper);
var mx = 0;
foreach (var series in new[] { MekanSeries.T, MekanSeries.KX })
{
    for (var hd = 0; hd < MekanParts.HeadCount(series); hd++)
    {
        var body = hd % MekanParts.BodyCount(series);
        ModelPreview.Draw(models, [MekanParts.BodyName(series, body), MekanParts.HeadName(series, hd)], new RectF(10 + (mx * 172), 10, 165, 220), 20, Rgba.White);
        // The same pair again, turned a further 90 degrees to show another side.
        ModelPreview.Draw(models, [MekanParts.BodyName(series, body), MekanParts.HeadName(series, hd)], new RectF(10 + (mx * 172), 240, 165, 220), 110, Rgba.White);
        mx++;
    }
}

// At 98 pixels a step, fourteen parts fit whole across the 1400-pixel sheet.
var px2 = 0;
foreach (var name in PartModelLibrary.Names)
{
    ModelPreview.Draw(models, [name], new RectF(10 + (px2 * 98), 500, 95, 200), -25, Rgba.White);
    px2++;
}

models.SavePng(Path.Combine(dir, "models.png"));

var motion = new SoftwareRenderer(8 * 130, 130, ArtPalette.Paper);
for (var i = 0; i < 8; i++)
{
    // The angles are in radians, so the last cell has yaw 2.8, pitch 1.75 and roll 1.05.
    var q = Quaternion.CreateFromYawPitchRoll(i * 0.4f, i * 0.25f, i * 0.15f);
    MotionBodyPainter.Draw(motion, new RectF(i * 130, 0, 130, 130), q, ArtPalette.Teal);
}

motion.SavePng(Path.Combine(dir, "motion.png"));
