using Smashyard.Engine.Physics;

namespace Smashyard.Game;

/// <summary>
/// Counts the colliders of each object inside a trigger volume, so a truck made of several boxes enters once:
/// <see cref="Enter(GameObject)"/> is true only for the first of its colliders to come in.
/// </summary>
public sealed class TriggerEntries
{
    private readonly Dictionary<GameObject, int> inside = new(ReferenceEqualityComparer.Instance);

    public bool Enter(GameObject owner)
    {
        if (inside.Count > 0) DropGone();
        inside.TryGetValue(owner, out int n);
        inside[owner] = n + 1;
        return n == 0;
    }

    public void Exit(GameObject owner)
    {
        if (!inside.TryGetValue(owner, out int n)) return;
        if (n <= 1) inside.Remove(owner);
        else inside[owner] = n - 1;
    }

    public bool Enter(Collider other) => Enter(CombatTags.Owner(other));
    public void Exit(Collider other) => Exit(CombatTags.Owner(other));

    private List<GameObject>? gone;

    private void DropGone()
    {
        foreach (var go in inside.Keys)
        {
            if (go) continue;
            (gone ??= new()).Add(go);
        }
        if (gone is null || gone.Count == 0) return;
        foreach (var go in gone) inside.Remove(go);
        gone.Clear();
    }
}
