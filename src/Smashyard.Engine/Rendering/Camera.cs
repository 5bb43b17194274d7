namespace Smashyard.Engine;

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
}

public readonly record struct ViewportRect(float x, float y, float width, float height);
