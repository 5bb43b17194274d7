namespace Smashyard.Game;

/// <summary>Turns the countdown camera slowly round the truck it was placed on, in real time.</summary>
public sealed class IntroCameraOrbit : Behaviour
{
    public float degreesPerSecond = 14f;

    protected override void Update() => transform.Rotate(0f, degreesPerSecond * Time.unscaledDeltaTime, 0f);
}
