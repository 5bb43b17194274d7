using Smashyard.Engine.Vehicles;

namespace Smashyard.Game;

/// <summary>Keeps a decorative wheel turned as the drawn model of the physics wheel on <see cref="wheelObj"/>.</summary>
public sealed class Wheel : Behaviour
{
    public GameObject? wheelObj;

    private TruckWheel? wheel;

    protected override void Update()
    {
        if (wheelObj is null) return;
        if (wheel is null || wheel.gameObject != wheelObj) wheel = wheelObj.GetComponent<TruckWheel>();
        var model = wheel?.wheelModel;
        if (model != null) transform.rotation = model.rotation;
    }
}
