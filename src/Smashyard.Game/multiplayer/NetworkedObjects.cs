using Smashyard.Net;
using Smashyard.Net.Client;

namespace Smashyard.Game;

/// <summary>
/// Keeps one scene object for each networked object of the room: created from its registered template when the
/// service announces it, destroyed when the service destroys it.
/// </summary>
public sealed class NetworkedObjects : Behaviour
{
    private readonly Dictionary<int, GameObject> byId = [];
    private NetworkClient? client;

    /// <summary>Raised after a scene object was made for a networked object.</summary>
    public event Action<NetObject, GameObject>? Spawned;

    public static NetworkedObjects? Instance => FindObjectOfType<NetworkedObjects>();

    public IEnumerable<GameObject> All => byId.Values;

    protected override void OnEnable()
    {
        client = OnlineService.Current.Client;
        client.ObjectCreated += OnCreated;
        client.ObjectDestroyed += OnDestroyed;
        client.RemoteCallReceived += OnRemoteCall;
    }

    protected override void OnDisable()
    {
        if (client is null) return;
        client.ObjectCreated -= OnCreated;
        client.ObjectDestroyed -= OnDestroyed;
        client.RemoteCallReceived -= OnRemoteCall;
    }

    public GameObject? Find(int id) => byId.GetValueOrDefault(id);

    private void OnCreated(NetObject obj)
    {
        var template = GameContext.Current.Templates.Find(obj.Template);
        if (template is null)
        {
            Debug.LogWarning($"Networked object {obj.Id}: no template called '{PeerText.Escape(obj.Template)}'; it is not shown.");
            return;
        }
        var go = EngineObject.Instantiate(template, obj.Position, obj.Rotation);
        var view = go.GetComponent<NetworkView>() ?? go.AddComponent<NetworkView>();
        view.netObject = obj;
        // Another player's truck follows its stream from the first step on; it never falls under physics here.
        if (!obj.IsMine && go.GetComponent<Smashyard.Engine.Physics.Rigidbody>() is { } rb) rb.isKinematic = true;
        obj.Tag = go;
        byId[obj.Id] = go;
        go.GetComponent<MultiplayerHealthScript>()?.OnNetworkInstantiate();
        SlotColours.Paint(go, SlotColours.For(client!, obj, opponent: go.GetComponent<AiTruck>() is not null));
        Spawned?.Invoke(obj, go);
    }

    private void OnDestroyed(NetObject obj)
    {
        if (byId.Remove(obj.Id, out var go)) Destroy(go);
    }

    private void OnRemoteCall(NetObject obj, NetPlayer? sender, string method, object?[] args)
    {
        if (byId.TryGetValue(obj.Id, out var go) && go != null) go.GetComponent<NetworkView>()?.Receive(method, args);
    }
}
