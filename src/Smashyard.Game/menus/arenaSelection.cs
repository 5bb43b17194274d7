
namespace Smashyard.Game;

/// <summary>The arena choice before the garage.</summary>
public class arenaSelection : Behaviour
{
    public MainMenuScript? menu;

    public void SelectArena(int id)
    {
        Settings.SetInt(Constant.ArenaSelected, id);
        menu?.activeCarSelection();
    }
}
