using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// The floor the app's window is measured against: a plain Raylib-cs program that opens the same
// window, paces itself to the same 30 frames a second and draws a given number of textured quads
// and text strings a frame, then reports what the app's --timing reports, in the same words.
//   window-baseline --quads 300 --texts 118 [--frames 300] [--timing-from 60] [--font FILE] [--size 1280x720]
var inv = CultureInfo.InvariantCulture;
string Arg(string name, string fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
}

var quads = int.Parse(Arg("--quads", "300"), inv);
var texts = int.Parse(Arg("--texts", "118"), inv);
var frames = int.Parse(Arg("--frames", "300"), inv);
var timingFrom = int.Parse(Arg("--timing-from", "11"), inv);
var font = Arg("--font", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
var size = Arg("--size", "1280x720").Split('x');
var (width, height) = (int.Parse(size[0], inv), int.Parse(size[1], inv));

Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.InitWindow(width, height, "Window baseline");

// A sheet of sprite-like tiles with soft edges, as the app's atlas holds them.
var image = Raylib.GenImageGradientRadial(512, 512, 0.6f, Color.White, Color.Blank);
var sheet = Raylib.LoadTextureFromImage(image);
Raylib.UnloadImage(image);
Raylib.SetTextureFilter(sheet, TextureFilter.Bilinear);
var text = File.Exists(font) ? Raylib.LoadFontEx(font, 16, null, 0) : Raylib.GetFontDefault();

var times = new List<double>();
long? firstFrame = null;
var period = Stopwatch.Frequency / 30;
var next = Stopwatch.GetTimestamp();
for (var frame = 1; frame <= frames && !Raylib.WindowShouldClose(); frame++)
{
    var start = Stopwatch.GetTimestamp();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(11, 16, 32, 255));
    for (var i = 0; i < quads; i++)
    {
        var x = (i * 53 % (width - 48)) + (frame % 7);
        var y = i * 29 % (height - 48);
        var source = new Rectangle((i % 8) * 64, (i / 8 % 8) * 64, 64, 64);
        Raylib.DrawTexturePro(sheet, source, new Rectangle(x, y, 44, 44), Vector2.Zero, 0, new Color(255, 200 + (i % 55), 180, 255));
    }

    for (var i = 0; i < texts; i++)
    {
        Raylib.DrawTextEx(text, "Text number " + i.ToString(inv), new Vector2(i * 97 % (width - 120), i * 37 % (height - 20)), 14, 1, new Color(30, 30, 60, 255));
    }

    Raylib.EndDrawing();
    var end = Stopwatch.GetTimestamp();
    firstFrame ??= DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    if (frame >= timingFrom)
    {
        times.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
    }

    next = Math.Max(next + period, end);
    while (Stopwatch.GetTimestamp() < next)
    {
        Thread.Sleep(1);
    }
}

Raylib.UnloadTexture(sheet);
Raylib.CloseWindow();
times.Sort();
double P(double percent) => times.Count == 0 ? 0 : times[Math.Clamp((int)Math.Ceiling(percent / 100 * times.Count) - 1, 0, times.Count - 1)];
using var self = Process.GetCurrentProcess();
var peak = File.ReadLines("/proc/self/status").First(l => l.StartsWith("VmHWM:", StringComparison.Ordinal))["VmHWM:".Length..].Trim().Split(' ')[0];
Console.WriteLine(string.Format(inv, "Frame time: median {0:F2} ms, p95 {1:F2} ms over {2} frames; {3} textured quads, {4} texts a frame", P(50), P(95), times.Count, quads, texts));
Console.WriteLine(string.Format(inv, "First frame shown {0:F0} ms after the process started (Unix time {1} ms)", (DateTimeOffset.FromUnixTimeMilliseconds(firstFrame ?? 0) - new DateTimeOffset(self.StartTime.ToUniversalTime())).TotalMilliseconds, firstFrame));
Console.WriteLine(string.Format(inv, "Peak memory {0:F1} MiB", double.Parse(peak, inv) / 1024));
