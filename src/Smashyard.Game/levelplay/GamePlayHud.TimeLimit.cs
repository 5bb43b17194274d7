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

    private void TimeTick()
    {
        if (timer < 1f)
        {
            timer += Time.deltaTime;
            timepassed += Time.deltaTime;
        }
        else if (istime && Timebar != null)
        {
            timer = 0f;
            ticks++;
            var s = Timebar.transform.localScale;
            Timebar.transform.localScale = s - new Vector3(1f / totalTime, 0f, 0f);
            SetTimeLabel(totalTime - timepassed);
        }
        if (istime && Timebar != null && Timebar.transform.localScale.X <= 0f)
        {
            Debug.Log($"GamePlayHud: time is up after {ticks} ticks.");
            istime = false;
            FailWithoutContinue("Time is up");
        }
    }

    private void SetTimeLabel(float secondsLeft)
    {
        var parent = Timebar?.transform.parent;
        if (parent == null || parent.childCount < 2) return;
        var label = parent.GetChild(1).GetComponent<Text>();
        if (label == null) return;
        // The last tick of a long limit can come after its full time: the label stops at 0.
        int whole = Math.Max(0, (int)secondsLeft);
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
