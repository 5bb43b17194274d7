namespace Smashyard.Game;

/// <summary>Settings that apply to every request once given to the provider.</summary>
public sealed class RequestConfiguration
{
    public ChildDirectedTreatment TagForChildDirectedTreatment { get; init; } = ChildDirectedTreatment.Unspecified;
}
