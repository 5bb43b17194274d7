using System.Collections;
using System.Globalization;
using Smashyard.Engine.Physics;
using Smashyard.Engine.UI;
using Smashyard.Engine.Vehicles;
using Smashyard.Net.Client;
using Smashyard.Net.Protocol;

namespace Smashyard.Game;

/// <summary>
/// Health and hits of a networked truck. The rammer's own client decides whether a collision is a hit, takes
/// health from its copy of the victim, and tells the victim's client through a remote call; each player's hits and
/// hit coins travel as player properties for the ranking. Enabled only on the owner's copy.
/// </summary>
public sealed class MultiplayerHealthScript : Behaviour
{
    public const string HitsKey = "Hits";
    public const string HitsCoinKey = "HitsCoin";
    public const string HitCall = nameof(PlayerHealthRPC);
    public const float MinimumSpeed = 20f;
    public const float HitDamage = 0.2f;
    public const float HitCooldown = 5f;
    public const float DestroyDelay = 2f;

    public Image? HealthBar;
    public float HealthValue = 1f;
    public bool HitWait;
    public PropertyTable? hash;
    public PropertyTable? HitCoinsHash;
    public int HitCount;
    public int HitCoinsCount;
    public int CoinsEarn = 50;
    public Text? HitCounterText;
    public Transform? RespawnPoint;
    public GameObject? Explosion;
    /// <summary>The truck's owner label.</summary>
    public new Text? name;

    private NetworkView? View => GetComponent<NetworkView>();
    private NetworkClient Client => OnlineService.Current.Client;
    private bool IsMine => View?.IsMine ?? false;

    /// <summary>When the networked truck has been created (every copy): label and object carry the owner's nickname.</summary>
    public void OnNetworkInstantiate()
    {
        string owner = View?.OwnerNickName ?? "";
        if (name is not null) name.text = owner;
        gameObject.name = owner;
    }

    protected override void OnEnable()
    {
        hash = new PropertyTable();
        HitCoinsHash = new PropertyTable();
    }

    protected override void Start()
    {
        hash![HitsKey] = HitCount;
        HitCoinsHash![HitsCoinKey] = HitCoinsCount;
        Client.SetLocalPlayerProperties(new PropertyTable(hash));
        Client.SetLocalPlayerProperties(new PropertyTable(HitCoinsHash));
        LogResults();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        Debug.Log("Player Name ----------->>>>>>>>>>  " + gameObject.name);
        if (!IsMine) return;
        Debug.Log("Player Name in mine ----------->>>>>>>>>>  " + gameObject.name);
        var other = collision.rigidbody?.gameObject ?? collision.gameObject;
        if (other is null) return;
        // Contacts are reported after the solver has already slowed the rammer, so its speed is taken as it was
        // when the trucks met: the other body's velocity less the relative velocity of the contact.
        var otherBody = collision.rigidbody?.velocity ?? System.Numerics.Vector3.Zero;
        float own = (otherBody - collision.relativeVelocity).Length();
        float speed = MathF.Max(own * 3.6f, GetComponent<TruckController>()?.speed ?? 0f);
        if (!CountsAsHit(speed, other.tag, HitWait, own, NetworkView.VelocityOf(other).Length())) return;
        var victim = other.GetComponent<MultiplayerHealthScript>();
        if (other != gameObject)
        {
            string victimName = other.GetComponent<NetworkView>()?.OwnerNickName ?? other.name;
            Debug.Log(victimName);
            View?.RPC(HitCall, victimName, HitCount + 1);
        }
        victim?.PlayerHealth();
        CountHit();
    }

    /// <summary>The ramming rule: fast enough (above 20), into a player's truck, not cooling down, and faster than it.</summary>
    public static bool CountsAsHit(float speedReading, string otherTag, bool hitWait, float ownSpeed, float otherSpeed) =>
        speedReading > MinimumSpeed && otherTag == "Player" && !hitWait && ownSpeed > otherSpeed;

    private void CountHit()
    {
        Debug.Log("Player Name counter ----------->>>>>>>>>>  " + gameObject.name);
        HitCount += 1;
        HitCoinsCount += CoinsEarn;
        getResult();
        Coins.Add(CoinsEarn);
        HitWait = true;
        StartCoroutine(HitDelay());
    }

    private IEnumerator HitDelay()
    {
        yield return new WaitForSeconds(HitCooldown);
        HitWait = false;
    }

    public void getResult()
    {
        Debug.Log("Player Name ----------->>>>>>>>>>  " + gameObject.name);
        hash ??= new PropertyTable();
        HitCoinsHash ??= new PropertyTable();
        hash[HitsKey] = HitCount;
        HitCoinsHash[HitsCoinKey] = HitCoinsCount;
        Client.SetLocalPlayerProperties(new PropertyTable(hash));
        Client.SetLocalPlayerProperties(new PropertyTable(HitCoinsHash));
        if (HitCounterText is not null) HitCounterText.text = HitCount.ToString(CultureInfo.InvariantCulture);
        LogResults();
    }

    private void LogResults()
    {
        var props = Client.LocalPlayer?.CustomProperties;
        object? hits = null, coins = null;
        props?.TryGetValue(HitsKey, out hits);
        props?.TryGetValue(HitsCoinKey, out coins);
        Debug.Log("Player Hits--------->>>>>>>>>>>>>>>>  : " + hits + "--------->>>>> Hits coins--->>>> " + coins);
    }

    /// <summary>One hit on this copy.</summary>
    public void PlayerHealth()
    {
        HealthValue -= HitDamage;
        if (HealthValue > 0)
        {
            if (HealthBar is not null) HealthBar.fillAmount = HealthValue;
        }
        else StartCoroutine(Destroy());
    }

    /// <summary>Runs on every client's copy of the attacker's truck; the victim's own client takes the health.</summary>
    [RemoteCall]
    public void PlayerHealthRPC(string name, int hit)
    {
        string local = Client.NickName;
        Debug.Log("Player Name health ----------->>>>>>>>>>  " + local + "------>>>>>> nick name ----->> " + name);
        if (local == name)
        {
            var target = GameContext.Current.Objects.FindByName(name);
            if (target is null) return;
            for (var t = target.transform; t is not null; t = t.parent)
                foreach (var h in t.gameObject.GetComponents<MultiplayerHealthScript>()) h.PlayerHealth();
        }
        if (HitCounterText is not null) HitCounterText.text = hit.ToString(CultureInfo.InvariantCulture);
    }

    private IEnumerator Destroy()
    {
        Explosion?.SetActive(true);
        Wreck(true);
        yield return new WaitForSeconds(DestroyDelay);
        gameObject.SetActive(false);
        if (IsMine && ConnectionManager.Instance is { } cm)
        {
            cm.isGameOver = true;
            cm.ResultUI();
        }
    }

    public void Respawn()
    {
        Explosion?.SetActive(false);
        Wreck(false);
        if (RespawnPoint is not null) transform.position = RespawnPoint.position;
        HealthValue = 1f;
        if (HealthBar is not null) HealthBar.fillAmount = 1f;
        gameObject.SetActive(true);
    }

    // A wreck neither moves by physics nor drives; respawning gives both back.
    private void Wreck(bool wrecked)
    {
        var rb = GetComponent<Rigidbody>();
        if (rb is not null) rb.isKinematic = wrecked;
        var controller = GetComponent<TruckController>();
        if (controller is not null) controller.enabled = !wrecked;
    }
}
