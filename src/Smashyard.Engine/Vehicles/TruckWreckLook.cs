namespace Smashyard.Engine.Vehicles;

/// <summary>
/// Switches a truck's body between its intact look and a burnt-out wreck: the wreck material, and the body's own
/// mesh copy with its vertex colours charred by <see cref="burn"/>. Switching back restores the colours it had;
/// dents are left as they are either way.
/// </summary>
public sealed class TruckWreckLook : Component
{
    public MeshRenderer? bodyRenderer;
    public MeshFilter? bodyFilter;
    public Material? intactMaterial;
    public Material? wreckMaterial;
    /// <summary>Darkens a mesh's vertex colours in place; null leaves the colours and only swaps the material.</summary>
    public Action<Mesh>? burn;

    private Color[]? savedColors;

    public bool isWrecked { get; private set; }

    public void SetWrecked(bool wrecked)
    {
        if (wrecked == isWrecked) return;
        var mesh = bodyFilter?.mesh;
        if (wrecked)
        {
            if (mesh is not null && burn is not null && mesh.colors.Length > 0)
            {
                var colors = mesh.colors;
                if (savedColors is null || savedColors.Length != colors.Length) savedColors = new Color[colors.Length];
                Array.Copy(colors, savedColors, colors.Length);
                burn(mesh);
            }
            if (bodyRenderer is not null && wreckMaterial is not null) bodyRenderer.material = wreckMaterial;
        }
        else
        {
            if (mesh is not null && savedColors is not null && mesh.colors.Length == savedColors.Length)
            {
                Array.Copy(savedColors, mesh.colors, savedColors.Length);
                mesh.MarkChanged(MeshChannels.Colors);
            }
            if (bodyRenderer is not null && intactMaterial is not null) bodyRenderer.material = intactMaterial;
        }
        isWrecked = wrecked;
    }
}
