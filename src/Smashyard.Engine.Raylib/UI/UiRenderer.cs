namespace Smashyard.Engine.Raylib;

/// <summary>Draws the canvases and the recorded immediate-mode GUI over the 3D view.</summary>
public sealed class UiRenderer : IDisposable
{
    /// <summary>Called inside BeginDrawing/EndDrawing, after the 3D cameras have drawn.</summary>
    public void Draw(GameContext ctx, int screenWidth, int screenHeight) { }
    public void Dispose() { }
}
