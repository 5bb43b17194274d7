namespace Smashyard.Game;

/// <summary>The tug-of-war markers: <see cref="MPlayer"/> and <see cref="MEnemy"/> follow the two trucks' positions.</summary>
public sealed class CheckPointMap : Behaviour
{
    public Transform? Player;
    public Transform? Enemy;
    public Transform? MPlayer;
    public Transform? MEnemy;

    private bool enabledOnce;

    protected override void Awake() => FindTrucks();

    protected override void OnEnable()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        FindTrucks();
    }

    private void FindTrucks()
    {
        var level = LevelLoader.instance?.CurrentLevel;
        if (level is null) return;
        if (level.PlayerCar is not null) Player = level.PlayerCar.transform;
        if (level.EnemyCar.Length > 0 && level.EnemyCar[0] is not null) Enemy = level.EnemyCar[0].transform;
        Follow();
    }

    protected override void Update() => Follow();

    private void Follow()
    {
        if (MPlayer != null && Player != null) MPlayer.position = Player.position;
        if (MEnemy != null && Enemy != null) MEnemy.position = Enemy.position;
    }
}
