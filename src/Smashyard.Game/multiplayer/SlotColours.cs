using Smashyard.Engine.Vehicles;
using Smashyard.Net.Client;

namespace Smashyard.Game;

/// <summary>
/// Each player of a room has a colour by its place in the room's player list (the same on every client), and its
/// truck and label are painted in it, so a player finds its own truck at a glance; AI opponents are grey.
/// </summary>
public static class SlotColours
{
    public static readonly Color[] Players =
    [
        new(0.86f, 0.2f, 0.16f), // red
        new(0.18f, 0.45f, 0.95f), // blue
        new(0.2f, 0.78f, 0.3f), // green
        new(0.98f, 0.8f, 0.12f), // yellow
    ];
    public static readonly Color Opponent = new(0.62f, 0.62f, 0.66f);

    public static Color For(NetworkClient client, NetObject obj, bool opponent)
    {
        if (opponent) return Opponent;
        var players = client.CurrentRoom?.Players;
        int slot = 0;
        if (players is not null)
            for (int i = 0; i < players.Count; i++)
                if (players[i].ActorNumber == obj.OwnerActor) slot = i;
        return Players[slot % Players.Length];
    }

    /// <summary>Paints a truck's body (kept through the wreck look's swap back) and its label.</summary>
    public static void Paint(GameObject truck, Color colour)
    {
        if (truck.transform.Find("Body")?.gameObject.GetComponent<MeshRenderer>() is { material: { } old } body)
        {
            var paint = new Material(old.name + " slot", colour) { textureName = old.textureName, glossiness = old.glossiness };
            body.material = paint;
            if (truck.GetComponent<TruckWreckLook>() is { } look) look.intactMaterial = paint;
        }
        if (truck.GetComponent<TruckLabel>() is { } label) label.colour = colour;
    }
}
