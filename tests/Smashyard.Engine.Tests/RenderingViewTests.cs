/*
 * Checks what decides the picture before anything is drawn: frustum culling, projection to the
 * screen, viewport rectangles, the camera and light lists of RenderWorld, sky and fog colours, and
 * the blob shadow's footprint. Most tests start a HeadlessGame, place objects inside g.Do and then
 * ask the engine for numbers that can be worked out by hand. MakeCamera supplies cameras with one
 * fixed lens, so the expected values depend only on position, target and viewport.
 */
using System.Numerics;
using Smashyard.Engine.Testing;

namespace Smashyard.Engine.Tests;

public class RenderingViewTests
{
    private static Camera MakeCamera(HeadlessGame g, Vector3 pos, Vector3 lookAt, ViewportRect? rect = null, float depth = 0)
    {
        return g.Do(() =>
        {
            var cam = new GameObject("cam").AddComponent<Camera>(c =>
            {
                c.fieldOfView = 60; c.nearClipPlane = 0.5f; c.farClipPlane = 100; c.depth = depth;
                if (rect is { } r) c.rect = r;
            });
            cam.transform.position = pos;
            // LookAt turns the camera from where it stands, so the position has to be set first.
            cam.transform.LookAt(lookAt);
            return cam;
        });
    }

    /// <summary>
    /// Each box is 2 m wide and so reaches 1 m from its centre. At z = -0.1 it spans -1.1 to 0.9
    /// and still pokes past the near plane at -0.5; at z = -150 it lies wholly beyond the far plane
    /// at 100.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -10, true)]     // straight ahead
    [InlineData(0, 0, 10, false)]     // behind
    [InlineData(-40, 0, -10, false)]  // far off to the left
    [InlineData(0, 0, -150, false)]   // beyond the far plane
    [InlineData(0, 0, -0.1f, true)]   // straddles the near plane (box is 2 m wide)
    [InlineData(6.5f, 0, -10, true)]  // just inside the right edge by its extent
    public void FrustumKeepsOnlyBoxesInTheView(float x, float y, float z, bool visible)
    {
        using var g = new HeadlessGame();
        var cam = MakeCamera(g, Vector3.Zero, -Vector3.UnitZ);
        // System.Numerics multiplies row vectors from the left, so the view matrix comes before
        // the projection.
        var f = Frustum.FromViewProjection(g.Do(() => cam.GetViewMatrix() * cam.GetProjectionMatrix(16f / 9f)));
        Assert.Equal(visible, f.Intersects(new Bounds(new Vector3(x, y, z), new Vector3(2, 2, 2))));
    }

    [Fact]
    public void FrustumFollowsTheCameraAndTheObjectMatrix()
    {
        using var g = new HeadlessGame();
        // camera at +X looking back at the origin: a box at the origin is seen, one behind the camera is not
        var cam = MakeCamera(g, new Vector3(20, 5, 0), Vector3.Zero);
        var f = Frustum.FromViewProjection(g.Do(() => cam.GetViewMatrix() * cam.GetProjectionMatrix(1.5f)));
        var local = new Bounds(new Vector3(0, 0, -3), new Vector3(2, 2, 2));
        Assert.True(f.Intersects(Frustum.Transform(local, Matrix4x4.Identity)));
        // The object matrix moves the box from (0, 0, -3) to (45, 0, 0). The camera stands at x =
        // 20 and looks towards -X, so that is behind it.
        Assert.False(f.Intersects(Frustum.Transform(local, Matrix4x4.CreateTranslation(45, 0, 3))));
        // a long box turned 90° about Y must grow along X
        var turned = Frustum.Transform(new Bounds(Vector3.Zero, new Vector3(1, 1, 10)), Matrix4x4.CreateRotationY(MathF.PI / 2));
        Assert.Equal(10f, turned.size.X, 3);
        Assert.Equal(1f, turned.size.Z, 3);
    }

    [Fact]
    public void WorldToScreenLandsInTheCameraViewport()
    {
        using var g = new HeadlessGame();
        var full = MakeCamera(g, Vector3.Zero, -Vector3.UnitZ);
        var inset = MakeCamera(g, Vector3.Zero, -Vector3.UnitZ, new ViewportRect(0.5f, 0.75f, 0.25f, 0.25f));
        var ahead = new Vector3(0, 0, -10);
        var p = g.Do(() => full.WorldToScreenPoint(ahead, 1280, 720));
        // Z is the distance ahead of the camera in world units, not a depth between 0 and 1.
        Assert.Equal(640, p.X, 2); Assert.Equal(360, p.Y, 2); Assert.Equal(10, p.Z, 3);
        // inset occupies x 640..960 and, from the top, y 0..180: its centre
        var q = g.Do(() => inset.WorldToScreenPoint(ahead, 1280, 720));
        Assert.Equal(800, q.X, 2); Assert.Equal(90, q.Y, 2);
        // up in the world is up on screen (smaller y), right is right
        var ur = g.Do(() => full.WorldToScreenPoint(new Vector3(1, 1, -10), 1280, 720));
        Assert.True(ur.X > 640 && ur.Y < 360);
        // A point behind the camera can still project to plausible x and y, so callers must go by
        // the sign of Z.
        Assert.True(g.Do(() => full.WorldToScreenPoint(new Vector3(0, 0, 10), 1280, 720)).Z < 0);
    }

    [Fact]
    public void RenderListsFollowEnableDisableAndDestroy()
    {
        using var g = new HeadlessGame();
        Camera back = null!, front = null!, off = null!;
        Light dim = null!, bright = null!;
        g.Do(() =>
        {
            // The front camera is made first, so the order checked below can only come from depth,
            // not from creation.
            front = new GameObject("front").AddComponent<Camera>(c => c.depth = 5);
            back = new GameObject("back").AddComponent<Camera>(c => c.depth = -1);
            off = new GameObject("off").AddComponent<Camera>(c => c.depth = 0);
            dim = new GameObject("dim").AddComponent<Light>(l => l.intensity = 0.3f);
            bright = new GameObject("bright").AddComponent<Light>(l => l.intensity = 1.2f);
            // The point light is by far the strongest, yet Sun must pass over it and take the
            // brighter of the other two.
            new GameObject("point").AddComponent<Light>(l => { l.type = LightType.Point; l.intensity = 50f; });
            off.enabled = false;
        });
        var world = g.Context.Slot<RenderWorld>();
        var sorted = new Camera[8];
        // SortedCameras fills the caller's array by rising depth and returns the count; only that
        // many entries are valid.
        Assert.Equal(2, world.SortedCameras(sorted));
        Assert.Same(back, sorted[0]);
        Assert.Same(front, sorted[1]);
        Assert.Same(bright, world.Sun());

        g.Do(() => { bright.gameObject.SetActive(false); EngineObject.Destroy(back.gameObject); off.enabled = true; });
        g.Frames(1);
        Assert.Same(dim, world.Sun());
        Assert.Equal(2, world.SortedCameras(sorted));
        Assert.Same(off, sorted[0]);
        Assert.DoesNotContain(back, world.cameras);
    }

    /// <summary>
    /// Here y counts pixels from the bottom, unlike WorldToScreenPoint: 0.75 of 720 is 540. In the
    /// third row y runs from -0.2 to 0.3, so 0 to 216 px are left, and x from 0.9 to the edge
    /// leaves 128 px.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0, 0, 1280, 720)]
    [InlineData(0.75f, 0.75f, 0.25f, 0.25f, 960, 540, 320, 180)]
    [InlineData(0.9f, -0.2f, 0.5f, 0.5f, 1152, 0, 128, 216)] // clamped to the screen
    [InlineData(1.2f, 0f, 0.5f, 1f, 1280, 0, 0, 720)]        // wholly off screen: empty
    public void PixelRectClampsToTheScreen(float x, float y, float w, float h, int px, int py, int pw, int ph)
    {
        using var g = new HeadlessGame();
        var cam = MakeCamera(g, Vector3.Zero, -Vector3.UnitZ, new ViewportRect(x, y, w, h));
        Assert.Equal((px, py, pw, ph), cam.PixelRect(1280, 720));
    }

    [Fact]
    public void SkyAndFogFollowTheSettings()
    {
        var rs = new RenderSettings();
        static void Near(Color want, Color got) =>
            Assert.True(MathF.Abs(want.r - got.r) + MathF.Abs(want.g - got.g) + MathF.Abs(want.b - got.b) < 1e-4f, $"{want} vs {got}");
        // The direction need not have unit length: (0, 5, 0) must give the pure top colour.
        Near(rs.skyTopColor, rs.SkyColor(new Vector3(0, 5, 0)));
        Near(rs.skyHorizonColor, rs.SkyColor(new Vector3(1, 0, 0)));
        Near(rs.skyGroundColor, rs.SkyColor(-Vector3.UnitY));
        Assert.Equal(0f, rs.FogFactor(0, 300));
        Assert.Equal(1f, rs.FogFactor(300, 300), 4);
        // Starting below 0 lets the first sample pass; after that fog may stay level with distance
        // but never thin out.
        float last = -1;
        for (float d = 0; d <= 300; d += 10) { float f = rs.FogFactor(d, 300); Assert.True(f >= last); last = f; }
        rs.fog = false;
        Assert.Equal(0f, rs.FogFactor(299, 300));
        var day = rs.skyTopColor;
        rs.UseNight();
        // Fog was switched off above, so this also shows that UseNight turns it back on.
        Assert.True(rs.skyTopColor.b < day.b && rs.sunIntensity < 1f && rs.fog);
    }

    [Fact]
    public void BlobShadowLiesFlatAndFadesWithHeight()
    {
        using var g = new HeadlessGame();
        var s = g.Do(() => new GameObject("truck").AddComponent<BlobShadow>(b => { b.radiusX = 1; b.radiusZ = 2; b.opacity = 0.5f; b.fadeHeight = 4; }));
        g.Do(() => s.transform.SetPositionAndRotation(new Vector3(3, 0, 4), Quaternion.CreateFromYawPitchRoll(0.5f, 0.4f, 0.6f)));
        Assert.True(s.Footprint(out var c, out var ax, out var az, out float a0));
        Assert.Equal(0.5f, a0, 4);
        // The centre sits 0.03 above the object's height. The two axes carry the radii as their
        // lengths, 1 and 2.
        Assert.Equal(new Vector3(3, 0.03f, 4), c);
        Assert.Equal(0f, ax.Y); Assert.Equal(0f, az.Y);              // flat though the body is rolled
        Assert.Equal(1f, ax.Length(), 3); Assert.Equal(2f, az.Length(), 3);
        g.Do(() => s.transform.position = new Vector3(3, 2, 4));
        Assert.True(s.Footprint(out _, out var ax2, out _, out float a2));
        // Halfway up the fade height of 4 the shadow is fainter and wider. Above that height, as
        // at 4.5 below, Footprint returns false and there is nothing to draw.
        Assert.True(a2 < a0 && ax2.Length() > 1f);
        g.Do(() => s.transform.position = new Vector3(3, 4.5f, 4));
        Assert.False(s.Footprint(out _, out _, out _, out _));
    }
}
