using System.Globalization;
using System.Numerics;
using Smashyard.Game.Content;
using Smashyard.Net.Server;

namespace Smashyard.Game;

/// <summary>
/// The game's rules for its rooms, handed to every room server it runs or serves (the embedded one and the
/// dedicated program): which trucks a room takes, how fast and where they can move, and when a ram is real. The
/// server judges by its own record of the streams, never by what an attacker says of itself.
/// </summary>
public static class OnlineRoomRules
{
    /// <summary>Faster than any truck can go, ramps and falls included (the fastest is 175 km/h on the flat).</summary>
    public const float MaxTruckSpeed = 60f;
    /// <summary>Centres of two trucks that touch are at most this far apart (the longest truck is the bus).</summary>
    public const float RamDistance = 12f;
    /// <summary>How far back the server looks for the two trucks together.</summary>
    public const double RecentSeconds = 0.5;
    /// <summary>The rammer must have been closing in at this speed (the ram rule's 20 km/h, with room for uneven samples).</summary>
    public const float ClosingSpeed = MultiplayerHealthScript.MinimumSpeed / 3.6f * 0.5f;
    /// <summary>The client's cool-down runs on its own clock and the call travels.</summary>
    public const double CooldownSlack = 0.25;
    private const double MinSampleGap = 0.08;

    /// <param name="gameSpeed">Seconds of game time per second of the server's clock: 1 in play; headless tests
    /// step their games faster than the clock between the moments they judge, and their trucks seem faster by as much.</param>
    public static RoomRules Create(float gameSpeed = 1) => new()
    {
        MayInstantiate = MayInstantiate,
        Motion = new MotionRules
        {
            MaxSpeed = MaxTruckSpeed * gameSpeed,
            Slack = 6f,
            BoundsMin = new Vector3(-ArenaBuilder.HalfX - 12, -3, -ArenaBuilder.HalfZ - 12),
            BoundsMax = new Vector3(ArenaBuilder.HalfX + 12, 60, ArenaBuilder.HalfZ + 12),
        },
        Calls = new Dictionary<string, CallRule>(StringComparer.Ordinal) { [MultiplayerHealthScript.HitCall] = Hit },
    };

    /// <summary>The truck number a room's name carries ("Level" + the truck's text form + an optional retry count); null for other names.</summary>
    public static int? TruckOfRoom(string room)
    {
        const string head = "Level" + MultiplayerScene.TruckTemplatePrefix;
        string tail = " " + ConnectionManager.TypeTag;
        if (!room.StartsWith(head, StringComparison.Ordinal)) return null;
        int close = room.IndexOf(tail, head.Length, StringComparison.Ordinal);
        if (close < 0 || !AllDigits(room.AsSpan(close + tail.Length))) return null;
        return int.TryParse(room.AsSpan(head.Length, close - head.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;
    }

    /// <summary>Empty or only the digits 0-9: the retry count a room name may end with.</summary>
    internal static bool AllDigits(ReadOnlySpan<char> s)
    {
        foreach (char c in s) if (c is < '0' or > '9') return false;
        return true;
    }

    /// <summary>A player's own one truck of the room's truck number; AI trucks of that number only from the master, one of each.</summary>
    private static bool MayInstantiate(TemplateRequest r)
    {
        if (r.OwnedOfTemplate > 0) return false;
        int? roomTruck = TruckOfRoom(r.Room);
        for (int n = 0; n < TruckCatalog.Count; n++)
        {
            if (roomTruck is { } only && n != only) continue;
            if (r.Template == MultiplayerScene.TruckTemplateName(n)) return true;
            for (int ai = 1; ai <= AiOpponents.MaxOpponents; ai++)
                if (r.Template == AiOpponents.TemplateName(n, ai)) return r.FromMaster;
        }
        return false;
    }

    /// <summary>
    /// "PlayerHealthRPC"(victim, hits): the victim is another truck of the room (a player's by nickname, or an AI
    /// truck of the master by its name), the attacker has not hit within the cool-down, and the server's own track
    /// shows the two within ramming distance in the last half second with the attacker closing in at ram speed.
    /// </summary>
    public static string? Hit(CallCheck c)
    {
        if (c.Args is not [string victimName, int]) return "hit with bad arguments";
        if (c.SinceLastAccepted < MultiplayerHealthScript.HitCooldown - CooldownSlack) return "hit within the cool-down";
        var victims = Victims(c, victimName);
        if (victims.Count == 0) return "hit on nobody";
        var attacker = Recent(c.Through.Track, c.Now);
        if (attacker.Count == 0) return "hit from a truck the server has not seen move";
        bool near = false;
        float closing = float.NegativeInfinity;
        foreach (var v in victims)
        {
            for (int i = 0; i < attacker.Count; i++)
            {
                var a = attacker[i];
                if (!At(v.Track, a.Time, out var va)) continue;
                if (Vector3.Distance(a.Position, va) <= RamDistance) near = true;
                for (int j = 0; j < i; j++)
                {
                    var b = attacker[j];
                    double dt = a.Time - b.Time;
                    // samples closer in time than a few stream steps measure the jitter of their arrival, not the speed
                    if (dt < MinSampleGap || !At(v.Track, b.Time, out var vb)) continue;
                    closing = MathF.Max(closing, (Vector3.Distance(b.Position, vb) - Vector3.Distance(a.Position, va)) / (float)dt);
                }
            }
        }
        if (!near) return "hit from afar";
        if (closing < ClosingSpeed) return "hit without closing in";
        return null;
    }

    private static List<IRecordedObject> Victims(CallCheck c, string name)
    {
        int? victim = null;
        foreach (var (actor, nick) in c.Members)
            if (nick == name) victim = actor;
        var found = new List<IRecordedObject>();
        foreach (var o in c.Objects)
        {
            if (o.Id == c.Through.Id) continue;
            if (AiOpponents.CarNumOf(o.Template) is { } carNum) { if (AiTruck.NameOf(carNum) == name) found.Add(o); }
            else if (o.Owner == victim) found.Add(o);
        }
        return found;
    }

    private static List<TrackPoint> Recent(IReadOnlyList<TrackPoint> track, double now)
    {
        var recent = new List<TrackPoint>();
        foreach (var p in track)
            if (now - p.Time <= RecentSeconds) recent.Add(p);
        return recent;
    }

    /// <summary>Where a track was at a time: its sample nearest to that time, when one is within a quarter second of it.</summary>
    private static bool At(IReadOnlyList<TrackPoint> track, double time, out Vector3 position)
    {
        var best = track[0];
        foreach (var p in track)
            if (Math.Abs(p.Time - time) < Math.Abs(best.Time - time)) best = p;
        position = best.Position;
        return Math.Abs(best.Time - time) <= 0.25;
    }
}
