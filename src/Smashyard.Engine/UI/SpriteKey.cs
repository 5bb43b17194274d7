namespace Smashyard.Engine.UI;

/// <summary>
/// Everything that decides a sprite's pixels; equal keys give equal art, so the backend rasterises each
/// look once however many sprites describe it. Pixel sprites are told apart by their owner.
/// </summary>
public readonly record struct SpriteKey(
    SpriteShape Shape,
    IconKind Icon,
    int Width,
    int Height,
    float Radius,
    Color ColorA,
    Color ColorB,
    float BorderWidth,
    Color BorderColor,
    Sprite? PixelOwner);
