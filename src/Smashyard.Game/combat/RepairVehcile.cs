using Smashyard.Engine.UI;
using Smashyard.Engine.Vehicles;

namespace Smashyard.Game;

/// <summary>
/// The repair button: asks the player's truck to undo its dents (the vehicle's own body repair). Repair leaves
/// health alone. On the truck itself it also answers the repair key.
/// </summary>
public sealed class RepairVehcile : Behaviour
{
    public const KeyCode RepairKey = KeyCode.T;

    /// <summary>Reads the repair key (the copy on the player's truck; a button's copy leaves it to that one).</summary>
    public bool listenForKey = true;

    protected override void Update()
    {
        if (listenForKey && Input.GetKeyDown(RepairKey)) ondownRepair();
    }

    public void ondownRepair()
    {
        var player = GameObject.FindWithTag(CombatTags.Player);
        var controller = player?.GetComponent<TruckController>();
        if (controller is not null) controller.repairNow = true;
    }

    public void OnUpReapiar() { }

    /// <summary>
    /// A round repair button in a corner of <paramref name="canvas"/> (a canvas of its own when null), above the
    /// bottom-right driving corner, named "RepairButton".
    /// </summary>
    public static Button BuildButton(GameObject? canvas = null)
    {
        canvas ??= MenuWidgets.Canvas("CombatCanvas", 5);
        Button button = null!;
        button = MenuWidgets.IconButton("RepairButton", canvas, IconKind.Repair, MenuWidgets.Orange(), () => button.GetComponent<RepairVehcile>()!.ondownRepair());
        button.gameObject.At(1f, 0f, -86, 200, 96, 96);
        button.gameObject.AddComponent<RepairVehcile>(r => r.listenForKey = false);
        var hint = MenuWidgets.Label("Key", button.gameObject, "T", 20, MenuWidgets.Ink, TextAnchor.MiddleCenter, outline: true);
        hint.gameObject.At(0.5f, 0f, 0, -16, 40, 24);
        return button;
    }
}
