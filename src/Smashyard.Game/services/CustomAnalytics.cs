
namespace Smashyard.Game;

/// <summary>
/// Design events: plain named events of the game's funnel. Names have spaces turned into underscores; a failure
/// of the sink is logged and never reaches the caller.
/// </summary>
public static class CustomAnalytics
{
    private const int MaxKeptEvents = 10000;

    private static State S => GameContext.Current.Slot<State>();

    /// <summary>The sink of the running game: a JSON-lines file in the profile dir unless replaced.</summary>
    public static IAnalyticsSink Sink
    {
        get
        {
            var s = S;
            if (s.sink is null)
            {
                var ctx = GameContext.Current;
                s.sink = new JsonLinesAnalyticsSink(Path.Combine(ctx.Options.ProfileDir, "analytics.jsonl"), ctx.Clock, SessionId, ctx.Log);
            }
            return s.sink;
        }
        set => S.sink = value;
    }

    /// <summary>Identifies this run of the game in the events.</summary>
    public static string SessionId => S.sessionId;

    /// <summary>The events sent in this game, oldest first.</summary>
    public static IReadOnlyList<string> SentEvents => S.sent;

    public static void logDesignEvent(string eventName)
    {
        try
        {
            string name = eventName.Replace(' ', '_');
            Sink.Send(name);
            var sent = S.sent;
            if (sent.Count >= MaxKeptEvents) sent.RemoveRange(0, MaxKeptEvents / 2);
            sent.Add(name);
            Debug.Log("Analytics: " + name);
        }
        catch (Exception e)
        {
            Debug.LogError("Analytics: Error in Analytics: " + e.Message);
        }
    }

    private sealed class State
    {
        public IAnalyticsSink? sink;
        public readonly string sessionId = Guid.NewGuid().ToString("N");
        public readonly List<string> sent = new();
    }
}
