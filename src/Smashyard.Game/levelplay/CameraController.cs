namespace Smashyard.Game;

/// <summary>Ends the animated intro camera; the scene binds its operations to an animation event and a button.</summary>
public sealed class CameraController : Behaviour
{
    public Animation? anim;
    public GameObject? CamAnim;
    public int CurrentCameraNumber;

    public void StopAnimation()
    {
        if (anim != null) anim.enabled = false;
        CamAnim?.SetActive(false);
        Time.timeScale = 0.7f;
    }

    public void CameraToggle()
    {
        if (CurrentCameraNumber is >= 0 and <= 3) CurrentCameraNumber = (CurrentCameraNumber + 1) % 4;
        Debug.Log("CurrentCameraNumber = " + CurrentCameraNumber);
    }
}
