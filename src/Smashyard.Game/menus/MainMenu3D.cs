using System.Collections;

namespace Smashyard.Game;

/// <summary>The menu's 3D display; its sequence swaps the camera's first target after a pause.</summary>
public class MainMenu3D : Behaviour
{
    public IEnumerator StartCamraRotation()
    {
        yield return new WaitForSeconds(3f);
        var cam = GameObject.FindWithTag(Tags.MainCamera);
        cam?.GetComponent<SmoothFollowMainMenu>()?.switchTarget();
    }
}
