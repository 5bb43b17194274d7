using Smashyard.Net;
using Smashyard.Engine.Physics;
using Smashyard.Net.Client;
using Smashyard.Net.Protocol;

namespace Smashyard.Game;

/// <summary>
/// Ties a scene object to its networked object: the owner's copy streams its pose and velocity, every other copy
/// follows the stream (a little behind, smoothed) as a kinematic body, and remote calls arrive here.
/// </summary>
public sealed class NetworkView : Behaviour
{
    public const float SendRate = 20f;

    public NetObject? netObject;
    private float sendTimer;
    private Rigidbody? body;

    public bool IsMine => netObject?.IsMine ?? false;
    public NetPlayer? Owner => netObject?.Owner;
    public string OwnerNickName => Owner?.NickName ?? "";
    /// <summary>The velocity this copy moves at: its own body's, or for a remote copy the one its owner sent.</summary>
    public System.Numerics.Vector3 ReportedVelocity { get; private set; }

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void Update()
    {
        var obj = netObject;
        if (obj is null || body is null) return;
        var client = OnlineService.Current.Client;
        if (obj.IsMine)
        {
            ReportedVelocity = body.velocity;
            sendTimer -= Time.unscaledDeltaTime;
            if (sendTimer > 0) return;
            sendTimer += 1f / SendRate;
            if (sendTimer < 0) sendTimer = 1f / SendRate;
            client.SendState(obj, new Pose(body.position, body.rotation, body.velocity, body.angularVelocity));
        }
        else if (obj.State.Sample(client.ServerTime, out var pose))
        {
            if (!body.isKinematic) body.isKinematic = true;
            body.position = pose.Position;
            body.rotation = pose.Rotation;
            transform.SetPositionAndRotation(pose.Position, pose.Rotation);
            ReportedVelocity = pose.Velocity;
        }
    }

    /// <summary>Sends a remote call by method name to every client's copy of this object, this one included.</summary>
    public void RPC(string method, params object?[] args)
    {
        if (netObject is not null) OnlineService.Current.Client.RemoteCall(netObject.Id, method, args);
    }

    internal void Receive(string method, object?[] args)
    {
        var targets = gameObject.GetComponents<Behaviour>();
        if (RemoteCallDispatcher.Invoke(targets, method, args, Debug.LogWarning) == 0)
            Debug.LogWarning($"Remote call '{PeerText.Escape(method)}' on {PeerText.Escape(gameObject.name)}: no method of that name may be called remotely.");
    }

    /// <summary>The velocity of a truck as this client knows it (a remote copy reports what its owner sent).</summary>
    public static System.Numerics.Vector3 VelocityOf(GameObject go)
    {
        var view = go.GetComponent<NetworkView>();
        if (view?.netObject is { IsMine: false }) return view.ReportedVelocity;
        return go.GetComponent<Rigidbody>()?.velocity ?? default;
    }
}
