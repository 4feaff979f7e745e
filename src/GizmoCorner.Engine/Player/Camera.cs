using System.Numerics;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Engine.Player;

/// <summary>A perspective camera looking along its node's +Z. The first enabled camera tagged "MainCamera" is the main one.</summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> EnabledCameras = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.05f;
    public float FarClip = 200f;
    public Color Background = new(0.62f, 0.78f, 0.92f);
    /// <summary>Aspect ratio of the screen the camera draws to; the host keeps it current.</summary>
    public static float Aspect = 16f / 9f;

    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < EnabledCameras.Count; i++)
            {
                var c = EnabledCameras[i];
                if (!c.IsActiveAndEnabled) continue;
                if (c.Object.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    protected internal override void OnEnable() => EnabledCameras.Add(this);
    protected internal override void OnDisable() => EnabledCameras.Remove(this);

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Node.Position;
            return Matrix4x4.CreateLookAt(pos, pos + Node.Forward, Node.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathX.Deg2Rad, Aspect, NearClip, FarClip);

    /// <summary>A ray from the camera through a viewport point ((0,0) bottom left, (1,1) top right).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        float tanHalf = MathF.Tan(FieldOfView * MathX.Deg2Rad / 2f);
        float x = (viewport.X * 2f - 1f) * tanHalf * Aspect;
        float y = (viewport.Y * 2f - 1f) * tanHalf;
        var dir = Node.Forward + Node.Right * x + Node.Up * y;
        return new Ray(Node.Position, Vector3.Normalize(dir));
    }

    /// <summary>A ray through a screen point in pixels ((0,0) top left).</summary>
    public Ray ScreenPointToRay(Vector2 screen, int screenWidth, int screenHeight) =>
        ViewportPointToRay(new Vector2(screen.X / screenWidth, 1f - screen.Y / screenHeight));

    public Ray ScreenPointToRay(Vector2 screen) =>
        ScreenPointToRay(screen, Input.Input.ScreenWidth, Input.Input.ScreenHeight);

    /// <summary>Screen pixel of a world point ((0,0) top left) and its depth along the view; depth &lt;= 0 is behind the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var local = world - Node.Position;
        float depth = Vector3.Dot(local, Node.Forward);
        float tanHalf = MathF.Tan(FieldOfView * MathX.Deg2Rad / 2f);
        if (MathF.Abs(depth) < 1e-6f) depth = 1e-6f;
        float x = Vector3.Dot(local, Node.Right) / (depth * tanHalf * Aspect);
        float y = Vector3.Dot(local, Node.Up) / (depth * tanHalf);
        return new Vector3((x + 1f) / 2f * screenWidth, (1f - (y + 1f) / 2f) * screenHeight, depth);
    }

    internal static void ResetAll() => EnabledCameras.Clear();
}
