namespace Smashyard.Engine.UI;

/// <summary>
/// Everything that decides a sprite's pixels; equal keys give equal art, so the backend rasterises each
/// look once however many sprites describe it. Vector art compares by value; pixel sprites are told apart by their owner.
/// </summary>
public readonly record struct SpriteKey(
    SpriteShape Shape,
    IVectorArt? Art,
    int Width,
    int Height,
    float Radius,
    Color ColorA,
    Color ColorB,
    float BorderWidth,
    Color BorderColor,
    Sprite? PixelOwner);
