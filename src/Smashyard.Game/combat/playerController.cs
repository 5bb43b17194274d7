using Smashyard.Engine.Physics;

namespace Smashyard.Game;

/// <summary>
/// The player's guide arrow, turned each frame to look at <see cref="target"/> (hidden while there is none), and
/// the slow-motion finish camera played when the truck enters a "finalCol" trigger.
/// </summary>
public sealed class playerController : Behaviour
{
    public const float FinishTimeScale = 0.1f;
    public const string FinishAnimation = "CameraAnim";

    public Transform? target;
    public GameObject? arrow;
    public Animation? anim;
    public GameObject? CamAnim;

    protected override void Update()
    {
        if (arrow is null) return;
        bool show = target != null;
        if (arrow.activeSelf != show) arrow.SetActive(show);
        if (show) arrow.transform.LookAt(target!.position);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(CombatTags.FinalCol) && !CombatTags.Owner(other).CompareTag(CombatTags.FinalCol)) return;
        // A finish trigger built with its own camera lends it when the truck brings none.
        if (CamAnim is null)
        {
            var cam = other.gameObject.GetComponentInChildren<Camera>(includeInactive: true);
            if (cam is not null)
            {
                CamAnim = cam.gameObject;
                anim = cam.GetComponent<Animation>();
            }
        }
        CamAnim?.SetActive(true);
        anim?.Play(FinishAnimation);
        Time.timeScale = FinishTimeScale;
    }
}
