using System.Collections;

namespace Smashyard.Game;

/// <summary>Animates the crowd billboards by flipping the shared crowd texture (by name) every half second of game time.</summary>
public sealed class AudienceController : Behaviour
{
    public string[] mAudienceTextures = Array.Empty<string>();
    public Material? mAudienceMaterial;
    public readonly WaitForSeconds mAudienceWait = new(0.5f);
    public int currentAudienceIndex;

    protected override void Start()
    {
        currentAudienceIndex = 0;
        StartCoroutine(Flip());
    }

    private IEnumerator Flip()
    {
        while (mAudienceTextures.Length > 0)
        {
            currentAudienceIndex = (currentAudienceIndex + 1) % mAudienceTextures.Length;
            if (mAudienceMaterial != null) mAudienceMaterial.textureName = mAudienceTextures[currentAudienceIndex];
            yield return mAudienceWait;
        }
    }
}
