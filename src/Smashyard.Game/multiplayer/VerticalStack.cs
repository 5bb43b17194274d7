using System.Numerics;
using Smashyard.Engine.UI;

namespace Smashyard.Game;

/// <summary>Places the rows of a list top to bottom.</summary>
public static class VerticalStack
{
    public static void Place(Transform row, int index, float rowHeight)
    {
        if (row is RectTransform rt)
            rt.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -index * rowHeight), new Vector2(0, rowHeight - 4));
    }
}
