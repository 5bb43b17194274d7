using System.Diagnostics;
using LiteNetLib.Utils;
using Smashyard.Net.Protocol;
using Smashyard.Net.Server;

namespace Smashyard.Net.Cluster;

/// <summary>
/// The room directory of one room server in a cluster. Names are reserved in grains, so they are unique across the
/// cluster; this server's own rooms are kept here and published on its card; the other servers' cards are polled
/// into a local view. The room loop reads only that view (no waiting on the cluster per frame); only reserving a
/// name and asking another server for a seat wait, and never longer than <see cref="ClusterDirectoryOptions.CallTimeout"/>.
/// </summary>
public sealed class ClusterRoomDirectory : IRoomDirectory, IRoomCluster, IAsyncDisposable
{
    private sealed class Own(long reservation, long order)
    {
        public readonly long Reservation = reservation;
        public readonly long Order = order;
        public RoomListing? Listing;
        public string Lobby = "";
        public bool Visible;
    }

    private sealed record Peer(ServerCard Card, Dictionary<string, RoomListing> Listings);

    private readonly IGrainFactory grains;
    private readonly IClusterMembershipService membership;
    private readonly ClusterDirectoryOptions options;
    private readonly Action<string> log;
    private readonly string self;
    private readonly Lock gate = new();
    private readonly Dictionary<string, Own> own = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task> releasing = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Peer> peers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<RoomListing>> cache = new(StringComparer.Ordinal);
    private readonly ListChanges changes = new();
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;
    private long order;
    private long version;
    private long cardVersion;
    private long cardPublished = -1;
    private int serversSeen;
    private int playersPublished;
    private readonly Stopwatch loadWatch = Stopwatch.StartNew();

    public ClusterRoomDirectory(IGrainFactory grains, IClusterMembershipService membership, string selfSilo, ClusterDirectoryOptions options, Action<string>? log = null)
    {
        this.grains = grains;
        this.membership = membership;
        this.options = options;
        this.log = log ?? (_ => { });
        self = selfSilo;
        loop = Task.Run(Loop);
    }

    /// <summary>Timings of the calls that wait on the cluster, for the benchmark.</summary>
    public DirectoryTimings Timings { get; } = new();

    /// <summary>Players on this server, shown on its card (the host sets it).</summary>
    public Func<int> Players { get; set; } = () => 0;

    public long Version { get { lock (gate) return version; } }

    /// <summary>Servers of the cluster this one sees, itself included.</summary>
    public int Servers { get { lock (gate) return peers.Count + 1; } }

    // ---- IRoomDirectory ----

    public bool TryReserve(string name, string serverId)
    {
        Task? pending;
        lock (gate)
        {
            if (own.ContainsKey(name)) return false;
            releasing.TryGetValue(name, out pending);
        }
        // a name this server just gave up is freed first, so that taking it again is not refused by our own release
        pending?.Wait(options.CallTimeout);
        long start = Stopwatch.GetTimestamp();
        long number;
        try
        {
            var call = grains.GetGrain<IRoomNameGrain>(name).TryReserve(self);
            if (!call.Wait(options.CallTimeout)) { log($"reserving room name '{name}' timed out; refused"); return false; }
            number = call.Result;
        }
        catch (AggregateException e)
        {
            log($"reserving room name '{name}' failed, refused: {e.InnerException?.Message}");
            return false;
        }
        Timings.Reserve.Add(start);
        if (number == 0) return false;
        lock (gate) own[name] = new Own(number, order++);
        return true;
    }

    public void Publish(RoomListing listing, string lobby, bool visible)
    {
        lock (gate)
        {
            if (!own.TryGetValue(listing.Name, out var e)) return;
            e.Listing = listing; e.Lobby = lobby; e.Visible = visible;
            ChangedOwn();
            changes.Touch(listing.Name, lobby, visible, version);
        }
    }

    public void Remove(string name)
    {
        lock (gate)
        {
            if (!own.Remove(name, out var e)) return;
            var release = grains.GetGrain<IRoomNameGrain>(name).Release(e.Reservation);
            releasing[name] = release;
            release.ContinueWith(t =>
            {
                if (t.IsFaulted) log($"releasing room name '{name}' failed: {t.Exception?.InnerException?.Message}");
                lock (gate) if (releasing.TryGetValue(name, out var r) && r == t) releasing.Remove(name);
            }, TaskScheduler.Default);
            ChangedOwn();
            changes.Touch(name, e.Lobby, false, version);
        }
    }

    public IReadOnlyList<RoomListing> List(string lobby)
    {
        lock (gate)
        {
            if (cache.TryGetValue(lobby, out var list)) return list;
            list = own.Values.Where(e => e.Visible && e.Listing is not null && e.Lobby == lobby)
                .OrderBy(e => e.Order).Select(e => e.Listing!).ToList();
            foreach (var (_, p) in peers.OrderBy(p => p.Key, StringComparer.Ordinal))
                foreach (var r in p.Card.Rooms)
                    if (r.Lobby == lobby && p.Listings.TryGetValue(r.Name, out var l)) list.Add(l);
            cache[lobby] = list;
            return list;
        }
    }

    public RoomListChanges? ChangesSince(string lobby, long since)
    {
        lock (gate) return changes.Since(List(lobby), lobby, since, version);
    }

    public string? ServerOf(string name)
    {
        lock (gate)
        {
            if (own.ContainsKey(name)) return self;
            foreach (var (silo, p) in peers)
                if (p.Listings.ContainsKey(name)) return silo;
            return null;
        }
    }

    // ---- IRoomCluster ----

    public async Task<SeatOffer?> OfferSeatAsync(string room)
    {
        long start = Stopwatch.GetTimestamp();
        string? silo = ServerOf(room);
        // a room created a moment ago may not be on this server's view yet: its name knows its holder
        silo ??= await Call(grains.GetGrain<IRoomNameGrain>(room).Holder(), $"finding the server of '{room}'");
        var offer = silo is null || silo == self ? null : await SeatOn(silo, room);
        Timings.Seat.Add(start);
        return offer;
    }

    public async Task<SeatOffer?> OfferRandomSeatAsync(string lobby, string nameFilter)
    {
        long start = Stopwatch.GetTimestamp();
        List<(string Silo, string Room)> candidates;
        lock (gate)
        {
            candidates = [];
            foreach (var (silo, p) in peers)
                foreach (var r in p.Card.Rooms)
                    if (r.Lobby == lobby && p.Listings.TryGetValue(r.Name, out var l) && l.IsOpen && l.PlayerCount < l.MaxPlayers
                        && l.Name.Contains(nameFilter, StringComparison.Ordinal))
                        candidates.Add((silo, r.Name));
        }
        SeatOffer? offer = null;
        foreach (var (silo, room) in candidates.Take(options.RandomJoinTries))
            if ((offer = await SeatOn(silo, room)) is not null) break;
        Timings.Seat.Add(start);
        return offer;
    }

    public (string Host, int Port)? LessLoadedServer(int players)
    {
        lock (gate)
        {
            var least = peers.Values.MinBy(p => p.Card.Players)?.Card;
            // a margin, so that two servers of about the same load do not send each other's creates back and forth
            if (least is null || least.Players + Math.Max(options.LoadMargin, players / 10) > players) return null;
            return (least.Host, least.Port);
        }
    }

    private async Task<SeatOffer?> SeatOn(string silo, string room)
    {
        ServerCard? card;
        lock (gate) card = peers.GetValueOrDefault(silo)?.Card;
        card ??= await Call(grains.GetGrain<IServerGrain>(silo).Get(-1), $"reading the card of {silo}");
        if (card is null) return null;
        string? seat = await Call(grains.GetGrain<IServerGrain>(silo).ReserveSeat(room), $"asking {card.Host}:{card.Port} for a seat in '{room}'");
        return seat is null ? null : new SeatOffer(room, card.Host, card.Port, seat);
    }

    private async Task<T?> Call<T>(Task<T?> call, string what) where T : class
    {
        try
        {
            return await call.WaitAsync(options.CallTimeout);
        }
        catch (TimeoutException)
        {
            log($"{what} timed out");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // a server going away answers with a rejection until the cluster declares it dead
            log($"{what} failed: {e.Message}");
        }
        return null;
    }

    // ---- keeping the view ----

    private void ChangedOwn()
    {
        cardVersion++;
        version++;
        cache.Clear();
    }

    private async Task Loop()
    {
        var nextRefresh = TimeSpan.Zero;
        var nextClaim = options.ClaimInterval;
        var claimedIn = membership.CurrentSnapshot.Version;
        var watch = Stopwatch.StartNew();
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await PublishCard();
                if (watch.Elapsed >= nextRefresh)
                {
                    nextRefresh = watch.Elapsed + options.RefreshInterval;
                    await Refresh();
                }
                // a name is lost only with the silo its grain lived in: claim at once when the cluster changes, and
                // now and then besides
                var members = membership.CurrentSnapshot.Version;
                if (!members.Equals(claimedIn) || watch.Elapsed >= nextClaim)
                {
                    claimedIn = members;
                    nextClaim = watch.Elapsed + options.ClaimInterval;
                    await ClaimOwn();
                }
                await Task.Delay(options.PublishInterval, stop.Token);
            }
            catch (OperationCanceledException) { }
            catch (Exception e)
            {
                // the cluster may be in the middle of a change; the next round tries again
                log($"room directory: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private async Task PublishCard()
    {
        ServerCard card;
        long v;
        int players = Players();
        lock (gate)
        {
            if (players != playersPublished && loadWatch.Elapsed >= options.LoadPublishInterval)
            {
                cardVersion++;
                loadWatch.Restart();
            }
            v = cardVersion;
            if (v == cardPublished) return;
            playersPublished = players;
            var rooms = own.Where(kv => kv.Value.Visible && kv.Value.Listing is not null).OrderBy(kv => kv.Value.Order)
                .Select(kv => new ListedRoom(kv.Value.Lobby, kv.Key, kv.Value.Order, Encode(kv.Value.Listing!))).ToList();
            card = new ServerCard(options.PublicHost, options.PublicPort, v, players, rooms);
        }
        if (await grains.GetGrain<IServerGrain>(self).Publish(card).WaitAsync(options.CallTimeout, stop.Token))
            lock (gate) cardPublished = Math.Max(cardPublished, v);
    }

    /// <summary>
    /// Says again which names this server holds. A name's grain may live in another server's silo (whoever asked
    /// first) and die with it; claiming brings the reservation back before anyone else can take the name.
    /// </summary>
    private async Task ClaimOwn()
    {
        List<(string Name, long Reservation)> names;
        lock (gate) names = own.Select(kv => (kv.Key, kv.Value.Reservation)).ToList();
        foreach (var chunk in names.Chunk(64))
        {
            var claims = chunk.Select(n => grains.GetGrain<IRoomNameGrain>(n.Name).Claim(self, n.Reservation).WaitAsync(options.CallTimeout, stop.Token)).ToList();
            var held = await Task.WhenAll(claims);
            for (int i = 0; i < chunk.Length; i++)
                if (!held[i]) log($"room name '{chunk[i].Name}' was lost while its grain was away and is held by another server now");
        }
    }

    private async Task Refresh()
    {
        var active = membership.CurrentSnapshot.Members.Values
            .Where(m => m.Status == SiloStatus.Active).Select(m => m.SiloAddress.ToParsableString())
            .Where(s => s != self).ToList();
        Dictionary<string, long> known;
        lock (gate) known = peers.ToDictionary(p => p.Key, p => p.Value.Card.Version);
        var reads = active.Select(async silo =>
        {
            try
            {
                var card = await grains.GetGrain<IServerGrain>(silo).Get(known.GetValueOrDefault(silo, -1)).WaitAsync(options.CallTimeout, stop.Token);
                return (silo, ok: true, card);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                return (silo, ok: false, card: (ServerCard?)null);
            }
        }).ToList();
        var results = await Task.WhenAll(reads);
        lock (gate)
        {
            var before = version;
            // a server that left the cluster or does not answer takes its rooms out of the lobby: nobody could enter them
            foreach (var gone in peers.Keys.Where(k => !results.Any(r => r.ok && r.silo == k)).ToList())
            {
                if (version == before) version++;
                foreach (var r in peers[gone].Card.Rooms) changes.Touch(r.Name, r.Lobby, false, version);
                peers.Remove(gone);
            }
            foreach (var (silo, ok, card) in results)
            {
                if (!ok || card is null) continue;
                if (version == before) version++;
                var listings = new Dictionary<string, RoomListing>(StringComparer.Ordinal);
                var lobbies = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var r in card.Rooms)
                    if (Decode(r.Listing) is { } l) { listings[r.Name] = l; lobbies[r.Name] = r.Lobby; }
                if (peers.TryGetValue(silo, out var old))
                    foreach (var r in old.Card.Rooms)
                        if (!listings.ContainsKey(r.Name)) changes.Touch(r.Name, r.Lobby, false, version);
                foreach (var r in card.Rooms)
                {
                    if (!listings.TryGetValue(r.Name, out var l)) continue;
                    if (old is null || !old.Listings.TryGetValue(r.Name, out var was) || !SameListing(was, l)
                        || old.Card.Rooms.FirstOrDefault(o => o.Name == r.Name)?.Lobby != r.Lobby)
                        changes.Touch(r.Name, r.Lobby, true, version);
                }
                peers[silo] = new Peer(card, listings);
            }
            if (version != before) cache.Clear();
            if (peers.Count + 1 != serversSeen)
            {
                serversSeen = peers.Count + 1;
                log($"cluster '{options.ClusterId}': {serversSeen} room server{(serversSeen == 1 ? "" : "s")} answering");
            }
        }
    }

    private static bool SameListing(RoomListing a, RoomListing b) => Encode(a).AsSpan().SequenceEqual(Encode(b));

    private static byte[] Encode(RoomListing l)
    {
        var w = new NetDataWriter();
        l.Write(w);
        return w.CopyData();
    }

    private RoomListing? Decode(byte[] data)
    {
        try
        {
            var r = new PacketReader(data);
            return RoomListing.Read(ref r);
        }
        catch (MalformedMessageException e)
        {
            log($"dropped a room listing from another server: {e.Message}");
            return null;
        }
    }

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        try { await loop; } catch (OperationCanceledException) { }
        stop.Dispose();
    }
}

public sealed class ClusterDirectoryOptions
{
    public string ClusterId { get; init; } = "smashyard";
    /// <summary>Where clients reach this server (sent to clients of other servers joining its rooms).</summary>
    public string PublicHost { get; init; } = "127.0.0.1";
    public int PublicPort { get; init; }
    public TimeSpan CallTimeout { get; init; } = TimeSpan.FromSeconds(1);
    public TimeSpan PublishInterval { get; init; } = TimeSpan.FromMilliseconds(50);
    public TimeSpan RefreshInterval { get; init; } = TimeSpan.FromMilliseconds(250);
    public int RandomJoinTries { get; init; } = 4;
    /// <summary>How often the held names are claimed again besides whenever the cluster's members change.</summary>
    public TimeSpan ClaimInterval { get; init; } = TimeSpan.FromSeconds(30);
    /// <summary>Players fewer another server must have before creates are sent there (with a least-loaded policy).</summary>
    public int LoadMargin { get; init; } = 4;
    /// <summary>How often a change in this server's player count alone is published.</summary>
    public TimeSpan LoadPublishInterval { get; init; } = TimeSpan.FromSeconds(1);
}

/// <summary>Latency of the directory calls that wait on the cluster, in 0.1 ms buckets (thread-safe).</summary>
public sealed class DirectoryTimings
{
    public readonly LatencyHistogram Reserve = new();
    public readonly LatencyHistogram Seat = new();
}

public sealed class LatencyHistogram
{
    private const int BucketsPerMs = 10;
    private readonly long[] buckets = new long[2000 * BucketsPerMs + 1];

    public void Add(long startTimestamp)
    {
        double ms = Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds;
        Interlocked.Increment(ref buckets[(int)Math.Clamp(ms * BucketsPerMs, 0, buckets.Length - 1)]);
    }

    public long Count => buckets.Sum(b => Interlocked.Read(ref b));

    public void Clear()
    {
        for (int i = 0; i < buckets.Length; i++) Interlocked.Exchange(ref buckets[i], 0);
    }

    /// <summary>The q-quantile in ms; NaN when nothing was measured.</summary>
    public double Quantile(double q)
    {
        var copy = buckets.Select(b => Interlocked.Read(ref b)).ToArray();
        long n = copy.Sum();
        if (n == 0) return double.NaN;
        long target = (long)Math.Ceiling(n * q), seen = 0;
        for (int i = 0; i < copy.Length; i++)
            if ((seen += copy[i]) >= target) return (i + 0.5) / BucketsPerMs;
        return 2000;
    }
}
