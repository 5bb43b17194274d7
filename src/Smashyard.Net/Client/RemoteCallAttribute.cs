namespace Smashyard.Net.Client;

/// <summary>Marks a method that other clients may call by name through a networked object.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RemoteCallAttribute : Attribute;
