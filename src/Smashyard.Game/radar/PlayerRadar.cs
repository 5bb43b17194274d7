namespace Smashyard.Game;

/// <summary>
/// The radar as the level scenes use it on the player's truck: bottom-left, 200 pixels of a 1280 × 720 window,
/// its circle reaching 80 world units (most of the arena) and showing opponents ("Enemy") as far as that on a
/// 1280-wide screen.
/// </summary>
public static class PlayerRadar
{
    /// <summary>Side in pixels on the 640-wide reference screen: 200 pixels on a 1280 × 720 window.</summary>
    public const float Size = 100f;
    /// <summary>World units per reference pixel: the scope's circle reaches Size × Scale / 2 = 80 world units.</summary>
    public const float Scale = 1.6f;
    /// <summary>Gap from the window's bottom-left corner in 960 × 640 reference pixels.</summary>
    public const float Margin = 12f;
    /// <summary>The blip is painted at twice the size it is drawn.</summary>
    public const float BlipScale = 0.5f;

    /// <summary>Adds the radar to the player's truck and returns it.</summary>
    public static RadarSystem AddTo(GameObject playerTruck)
    {
        var art = RadarArt.Current;
        return playerTruck.AddComponent<RadarSystem>(r =>
        {
            r.Size = Size;
            r.Scale = Scale;
            r.Distance = 100f;
            r.ScaleIndicator = BlipScale;
            r.PositionAlignment = AlignmentOfRadar.LeftBot;
            r.PositionOffset = new System.Numerics.Vector2(Margin, -Margin);
            r.EnemyTag = new[] { "Enemy" };
            r.Navtexture = new[] { art.EnemyBlip };
            r.NavBG = art.Background;
            r.NavCompass = art.PlayerMarker;
            r.radarRotate = art.Sweep;
            r.Player = playerTruck;
        });
    }
}
