using System.Runtime.InteropServices;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Desktop.Render;

/// <summary>
/// One drawing call of a picture being recorded. Fields mean what the call's arguments mean, in
/// order (a rectangle's x, y, width, height, then radius and thickness; a circle's centre, radii
/// and angles); points and texts live beside the calls, from <see cref="First"/>. Plain data, so a
/// picture's calls hash as bytes.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct RecordedCall
{
    public RenderCallKind Kind;
    public Rgba Color;
    public Rgba Color2;
    public float A;
    public float B;
    public float C;
    public float D;
    public float E;
    public float F;
    public int First;
    public int Count;
}
