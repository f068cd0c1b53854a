using System.Numerics;
using MekanCompanion.Art;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using Raylib_cs;

namespace MekanCompanion.Desktop.Render;

/// <summary>
/// Draws the art library's part models in 3D into a rectangle of the window: its own viewport, a
/// camera framing an assembled mekan (so a head and a body drawn into one rectangle fit together),
/// a light from the upper left, lamps unlit at full colour, the model turned about its upright axis.
/// GPU meshes and the shader are made on first use, after the window exists.
/// </summary>
internal sealed unsafe class PartModelRenderer : IDisposable
{
    /// <summary>Vertical field of view of the camera.</summary>
    private const float FIELD_OF_VIEW_DEG = 30f;

    /// <summary>The camera looks slightly down on the mekan, as a person at a table would.</summary>
    private static readonly Vector3 ViewDirection = Vector3.Normalize(new Vector3(0, 0.35f, 1));

    private const string VERTEX_SHADER = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FRAGMENT_SHADER = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float light = max(dot(n, normalize(vec3(-0.45, 0.8, 0.55))), 0.0);
            float fill = max(dot(n, normalize(vec3(0.6, 0.1, 0.4))), 0.0) * 0.25;
            finalColor = vec4(colDiffuse.rgb * (0.32 + 0.68 * light + fill), colDiffuse.a);
        }
        """;

    private readonly Dictionary<PrimitiveShape, (Mesh Mesh, Matrix4x4 ToUnitSolid)> meshes = [];
    private readonly HashSet<RectF> depthCleared = [];
    private readonly HashSet<string> unknown = new(StringComparer.Ordinal);
    private Material lit;
    private Material glow;
    private bool ready;

    /// <summary>Forgets which viewports have their depth cleared; call at the start of each frame.</summary>
    public void BeginFrame() => depthCleared.Clear();

    /// <summary>
    /// Draws <paramref name="model"/> into <paramref name="viewport"/> (window pixels). The caller has
    /// flushed 2D drawing, set the scissor to the visible part and cleared any 2D transform.
    /// </summary>
    public void Draw(string model, RectF viewport, float spinDeg, Rgba tint)
    {
        if (viewport.Width < 1 || viewport.Height < 1)
        {
            return;
        }

        if (PartModelLibrary.Get(model) is not { } part)
        {
            if (unknown.Add(model))
            {
                Log.Warning("No part model named " + model);
            }

            return;
        }

        EnsureReady();
        var scaleX = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
        var scaleY = Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight());
        Rlgl.Viewport(
            (int)MathF.Round(viewport.X * scaleX),
            Raylib.GetRenderHeight() - (int)MathF.Round(viewport.Bottom * scaleY),
            (int)MathF.Round(viewport.Width * scaleX),
            (int)MathF.Round(viewport.Height * scaleY));

        // Clear depth only, inside the scissor, once a frame per viewport: the 2D picture behind the
        // model stays, and a head drawn after its body in the same rectangle meets it properly.
        if (depthCleared.Add(viewport))
        {
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }

        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        var aspect = viewport.Width / viewport.Height;
        var halfHeight = FIELD_OF_VIEW_DEG / 2 * MathF.PI / 180;
        var halfNarrowest = MathF.Min(halfHeight, MathF.Atan(MathF.Tan(halfHeight) * aspect));
        var distance = PartModelLibrary.ViewRadius / MathF.Sin(halfNarrowest);
        var target = PartModelLibrary.ViewTarget;
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(2 * halfHeight, aspect, 0.05, distance * 3));
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(target + (ViewDirection * distance), target, Vector3.UnitY));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        var spin = Matrix4x4.CreateRotationY(spinDeg * MathF.PI / 180);
        foreach (var p in part.Primitives)
        {
            var (mesh, toUnitSolid) = meshes[p.Shape];
            var c = p.Color.Tint(tint);
            var material = p.Glow ? glow : lit;
            // Premultiplied, as the 2D drawing around the model blends.
            material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibRenderer.C(c);

            // The art's transforms are row-vector matrices; Raylib's are their transposes.
            Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(toUnitSolid * p.Transform * spin));
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    public void Dispose()
    {
        if (!ready)
        {
            return;
        }

        foreach (var (mesh, _) in meshes.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        // Also unloads the lit shader.
        Raylib.UnloadMaterial(lit);
        Raylib.UnloadMaterial(glow);
        meshes.Clear();
        ready = false;
    }

    private void EnsureReady()
    {
        if (ready)
        {
            return;
        }

        ready = true;

        // Raylib's cylinder and cone stand on y 0; the art's unit solids are centred on the origin.
        var centre = Matrix4x4.CreateTranslation(0, -0.5f, 0);
        meshes[PrimitiveShape.Cube] = (Raylib.GenMeshCube(1, 1, 1), Matrix4x4.Identity);
        meshes[PrimitiveShape.Sphere] = (Raylib.GenMeshSphere(0.5f, 16, 24), Matrix4x4.Identity);
        meshes[PrimitiveShape.Cylinder] = (Raylib.GenMeshCylinder(0.5f, 1, 32), centre);
        meshes[PrimitiveShape.Cone] = (Raylib.GenMeshCone(0.5f, 1, 32), centre);

        lit = Raylib.LoadMaterialDefault();
        glow = Raylib.LoadMaterialDefault();
        var shader = Raylib.LoadShaderFromMemory(VERTEX_SHADER, FRAGMENT_SHADER);
        if (shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning("The lit part shader did not compile; part models are drawn unlit");
        }
        else
        {
            lit.Shader = shader;
        }
    }
}
