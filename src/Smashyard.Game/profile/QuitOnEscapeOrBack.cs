
namespace Smashyard.Game;

/// <summary>Quits the application when the back key (Escape) goes down.</summary>
public sealed class QuitOnEscapeOrBack : Behaviour
{
    protected override void Update()
    {
        if (Input.backPressed) Application.Quit();
    }
}
