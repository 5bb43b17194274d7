using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Smashyard.Engine.Raylib;

/// <summary>
/// A small window with one message and an OK, for what a windowed start must tell the player before (or instead of)
/// the game: a desktop start has no terminal to read. It reads nothing from the profile and closes on a key, a click,
/// the close button, or by itself after a while.
/// </summary>
public static class MessageWindow
{
    private const int Width = 720, Height = 220, Margin = 24, TitleSize = 26, TextSize = 20;
    private const double DefaultSeconds = 60;

    /// <summary>Shows the message until the player dismisses it or <paramref name="seconds"/> (default a minute) pass; false without a display.</summary>
    public static bool Show(string title, string text, double? seconds = null)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return false;
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(0);
        InitWindow(Width, Height, title);
        if (!IsWindowReady()) return false;
        try
        {
            SetExitKey(KeyboardKey.Null);
            SetTargetFPS(30);
            var lines = Wrap(text, Width - 2 * Margin);
            var shown = Stopwatch.StartNew();
            double limit = seconds ?? DefaultSeconds;
            var ok = new Rectangle(Width - Margin - 110, Height - Margin - 40, 110, 40);
            while (!WindowShouldClose() && shown.Elapsed.TotalSeconds < limit)
            {
                if (GetKeyPressed() != 0 || IsMouseButtonPressed(MouseButton.Left) && CheckCollisionPointRec(GetMousePosition(), ok)) break;
                BeginDrawing();
                ClearBackground(new Raylib_cs.Color(28, 30, 36, 255));
                DrawRectangle(0, 0, Width, 6, new Raylib_cs.Color(230, 120, 30, 255));
                DrawText(title, Margin, Margin, TitleSize, Raylib_cs.Color.White);
                for (int i = 0; i < lines.Count; i++)
                    DrawText(lines[i], Margin, Margin + TitleSize + 16 + i * (TextSize + 6), TextSize, new Raylib_cs.Color(215, 218, 225, 255));
                DrawRectangleRec(ok, new Raylib_cs.Color(230, 120, 30, 255));
                DrawText("OK", (int)(ok.X + (ok.Width - MeasureText("OK", TextSize)) / 2), (int)(ok.Y + (ok.Height - TextSize) / 2), TextSize, Raylib_cs.Color.White);
                EndDrawing();
            }
        }
        finally { CloseWindow(); }
        return true;
    }

    private static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        string line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && MeasureText(longer, TextSize) > width) { lines.Add(line); line = word; }
            else line = longer;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
