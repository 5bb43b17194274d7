
namespace Smashyard.Game;

/// <summary>Turns its object about its own vertical axis: the turntables and the display trucks.</summary>
public class SimpleRotate : Behaviour
{
    private const float DegreesPerSecond = 20f;

    protected override void Update() => transform.Rotate(0f, DegreesPerSecond * Time.deltaTime, 0f);
}
