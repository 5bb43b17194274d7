using System.Numerics;

namespace Smashyard.Engine.Rendering;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>A view into the scene. Cameras draw in ascending depth, each into its viewport rectangle.</summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public float depth;
    /// <summary>Viewport in 0..1 screen units: x, y (from the bottom left), width, height.</summary>
    public ViewportRect rect = new(0, 0, 1, 1);
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            var go = GameObject.FindWithTag("MainCamera");
            var cam = go?.GetComponent<Camera>();
            return cam is not null && cam.isActiveAndEnabled ? cam : null;
        }
    }

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.current.cameras, this);
    protected override void OnDisable() => RenderWorld.current.cameras.Remove(this);

    /// <summary>The viewport in pixels (x from the left, y from the bottom), clamped to the screen.</summary>
    public (int x, int y, int width, int height) PixelRect(int screenWidth, int screenHeight)
    {
        float x0 = Math.Clamp(rect.x, 0f, 1f), y0 = Math.Clamp(rect.y, 0f, 1f);
        float x1 = Math.Clamp(rect.x + rect.width, 0f, 1f), y1 = Math.Clamp(rect.y + rect.height, 0f, 1f);
        int px = (int)MathF.Round(x0 * screenWidth), py = (int)MathF.Round(y0 * screenHeight);
        int pw = (int)MathF.Round(x1 * screenWidth) - px, ph = (int)MathF.Round(y1 * screenHeight) - py;
        return (px, py, Math.Max(0, pw), Math.Max(0, ph));
    }

    /// <summary>World to camera space (row vectors); the camera looks down its -Z.</summary>
    public Matrix4x4 GetViewMatrix()
    {
        var t = transform;
        var world = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
        return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
    }

    /// <summary>Perspective projection (row vectors, clip depth -w..w) with the vertical field of view.</summary>
    public Matrix4x4 GetProjectionMatrix(float aspect, float? farOverride = null)
    {
        float n = MathF.Max(nearClipPlane, 1e-3f);
        float f = MathF.Max(farOverride ?? farClipPlane, n + 1e-3f);
        float fov = Math.Clamp(fieldOfView, 1f, 179f) * MathUtil.Deg2Rad;
        float yScale = 1f / MathF.Tan(fov * 0.5f);
        float xScale = yScale / MathF.Max(aspect, 1e-4f);
        return new Matrix4x4(
            xScale, 0, 0, 0,
            0, yScale, 0, 0,
            0, 0, (f + n) / (n - f), -1,
            0, 0, 2f * f * n / (n - f), 0);
    }

    /// <summary>Where a world point lands on screen, in pixels from the top left; z is the distance in front (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var (px, py, pw, ph) = PixelRect(screenWidth, screenHeight);
        var view = GetViewMatrix();
        var clip = Vector4.Transform(new Vector4(world, 1f), view * GetProjectionMatrix(ph == 0 ? 1f : (float)pw / ph));
        float ahead = -Vector3.Transform(world, view).Z;
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0, 0, ahead);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        float sx = px + (nx * 0.5f + 0.5f) * pw;
        float syFromBottom = py + (ny * 0.5f + 0.5f) * ph;
        return new Vector3(sx, screenHeight - syFromBottom, ahead);
    }
}

public readonly record struct ViewportRect(float x, float y, float width, float height);
