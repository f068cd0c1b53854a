using System.Numerics;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using Raylib_cs;

namespace MekanCompanion.Desktop.Render;

/// <summary>
/// Draws part models (lists of solids) in 3D into a rectangle of the window: its own viewport and
/// depth, a fixed camera, a light from the upper left, the model turned about its upright axis.
/// GPU meshes and the shader are made on first use, after the window exists.
/// </summary>
internal sealed unsafe class PartModelRenderer : IDisposable
{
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

    private readonly Func<string, IReadOnlyList<PartPrimitive>> models;
    private readonly Dictionary<PartShape, (Mesh Mesh, Matrix4x4 ToUnitBox)> meshes = [];
    private Material material;
    private bool ready;

    /// <param name="models">The solids of a model by name.</param>
    public PartModelRenderer(Func<string, IReadOnlyList<PartPrimitive>> models) => this.models = models;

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

        EnsureReady();
        var scaleX = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
        var scaleY = Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight());
        var renderHeight = Raylib.GetRenderHeight();
        Rlgl.Viewport(
            (int)MathF.Round(viewport.X * scaleX),
            renderHeight - (int)MathF.Round(viewport.Bottom * scaleY),
            (int)MathF.Round(viewport.Width * scaleX),
            (int)MathF.Round(viewport.Height * scaleY));

        // Clear depth only, and only inside the scissor: the 2D picture behind the model stays.
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);

        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(30 * Raylib.DEG2RAD, viewport.Width / viewport.Height, 0.1, 50));
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(new Vector3(0, 1.1f, 4.8f), new Vector3(0, 0.05f, 0), Vector3.UnitY));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        var spin = Raymath.MatrixRotateY(spinDeg * Raylib.DEG2RAD);
        foreach (var p in models(model))
        {
            var (mesh, toUnitBox) = meshes[p.Shape];
            var place = Raymath.MatrixMultiply(
                Raymath.MatrixMultiply(
                    Raymath.MatrixMultiply(toUnitBox, Raymath.MatrixScale(p.Size.X, p.Size.Y, p.Size.Z)),
                    Raymath.MatrixRotateXYZ(p.RotationDeg * Raylib.DEG2RAD)),
                Raymath.MatrixTranslate(p.Center.X, p.Center.Y, p.Center.Z));
            var c = p.Color.Tint(tint);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(c.R, c.G, c.B, c.A);
            Raylib.DrawMesh(mesh, material, Raymath.MatrixMultiply(place, spin));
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

        // Also unloads the shader when it is ours.
        Raylib.UnloadMaterial(material);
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
        var up = Raymath.MatrixTranslate(0, -0.5f, 0);
        meshes[PartShape.Box] = (Raylib.GenMeshCube(1, 1, 1), Matrix4x4.Identity);
        meshes[PartShape.Sphere] = (Raylib.GenMeshSphere(0.5f, 16, 24), Matrix4x4.Identity);
        meshes[PartShape.Dome] = (Raylib.GenMeshHemiSphere(0.5f, 12, 24), Raymath.MatrixMultiply(Raymath.MatrixScale(1, 2, 1), up));
        meshes[PartShape.Cylinder] = (Raylib.GenMeshCylinder(0.5f, 1, 32), up);
        meshes[PartShape.Cone] = (Raylib.GenMeshCone(0.5f, 1, 32), up);

        material = Raylib.LoadMaterialDefault();
        var shader = Raylib.LoadShaderFromMemory(VERTEX_SHADER, FRAGMENT_SHADER);
        if (shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning("The lit part shader did not compile; part models are drawn unlit");
        }
        else
        {
            material.Shader = shader;
        }
    }
}
