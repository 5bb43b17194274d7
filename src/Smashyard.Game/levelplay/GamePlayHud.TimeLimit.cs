using System.Globalization;
using System.Numerics;
using Smashyard.Engine.UI;

namespace Smashyard.Game;

/// <summary>The level time limit: a bar that shrinks once per second of game time and fails the level when empty.</summary>
public sealed partial class GamePlayHud
{
    /// <summary>Time limit in seconds per level, index = level − 1 (deadly, tug of war and race scenes).</summary>
    public float[] levelTimes = Array.Empty<float>();
    public float totalTime = 30f;
    public float timer;
    public float timepassed;
    public bool istime = true;
    public GameObject? Timebar;
    /// <summary>Counts the ticks of the bar, for the log line of a timeout.</summary>
    public int ticks { get; private set; }

    /// <summary>The clock runs from GO: the objective and the countdown cost the player none of the limit.</summary>
    public bool clockRunning { get; private set; }

    // Every frame's time counts, the tick frames' too, and the bar's width is worked out from the whole seconds
    // gone rather than by repeated subtraction: a limit of N s ends N s after GO, not a frame per second later.
    private double elapsed;
    private float fullBar = 1f;

    private void StartClock()
    {
        clockRunning = true;
        if (Timebar != null) fullBar = Timebar.transform.localScale.X;
    }

    private void TimeTick()
    {
        if (!clockRunning || !istime || Timebar == null) return;
        elapsed += Time.deltaTime;
        timepassed = (float)elapsed;
        int due = (int)Math.Min(Math.Floor(elapsed), Math.Ceiling(totalTime));
        if (due > ticks)
        {
            ticks = due;
            timer = (float)(elapsed - due);
            var s = Timebar.transform.localScale;
            Timebar.transform.localScale = new Vector3(fullBar * MathF.Max(0f, 1f - due / totalTime), s.Y, s.Z);
            SetTimeLabel(totalTime - elapsed);
        }
        else timer = (float)(elapsed - ticks);
        if (elapsed >= totalTime)
        {
            Timebar.transform.localScale = new Vector3(0f, Timebar.transform.localScale.Y, Timebar.transform.localScale.Z);
            SetTimeLabel(0);
            Debug.Log($"GamePlayHud: time is up after {ticks} ticks.");
            istime = false;
            FailWithoutContinue("Time is up");
        }
    }

    private void SetTimeLabel(double secondsLeft)
    {
        var parent = Timebar?.transform.parent;
        if (parent == null || parent.childCount < 2) return;
        var label = parent.GetChild(1).GetComponent<Text>();
        if (label == null) return;
        // whole seconds still to go, so the last second reads 1 and 0 comes with the end
        int whole = (int)Math.Max(0, Math.Ceiling(secondsLeft - 1e-4));
        // The texts are made once, so a ticking clock allocates nothing.
        if (secondTexts.Length <= whole)
        {
            secondTexts = new string[whole + 1];
            for (int i = 0; i <= whole; i++) secondTexts[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        label.text = secondTexts[whole];
    }

    private string[] secondTexts = Array.Empty<string>();
}
