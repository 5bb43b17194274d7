namespace Smashyard.Game;

/// <summary>Lets an animation event call a list of actions chosen in the scene.</summary>
public sealed class AnimationEventHandler : Behaviour
{
    public List<Action> ToDoEvent = new();

    public void ToDo()
    {
        foreach (var action in ToDoEvent) action();
    }
}
