using System.Collections;
using Smashyard.Engine.UI;

namespace Smashyard.Game;

/// <summary>A promotional image that shows a random other game every 7 seconds of real time while enabled.</summary>
public sealed class CrossPromotion : Behaviour
{
    private static readonly WaitForSecondsRealtime rotationPause = new(7f);

    public CrossGame[] crossGames = Array.Empty<CrossGame>();
    public int currentGame;
    public Image? imageComponent;
    private Coroutine? rotation;

    /// <summary>The picture shown now; pictures are named until the image widget takes sprites.</summary>
    public string? ShownSprite { get; private set; }
    /// <summary>How many times an entry was put on the image (a redraw may pick the same one).</summary>
    public int Impressions { get; private set; }

    protected override void Awake() => imageComponent ??= GetComponent<Image>();

    protected override void OnEnable()
    {
        if (crossGames.Length == 0)
        {
            Debug.LogWarning($"CrossPromotion on '{gameObject.name}' has no games to show.");
            return;
        }
        rotation = StartCoroutine(Rotate());
    }

    protected override void OnDisable()
    {
        StopCoroutine(rotation);
        rotation = null;
    }

    public void GenerateImpression()
    {
        if (currentGame < 0 || currentGame >= crossGames.Length) return;
        MenuLinks.Open(crossGames[currentGame].gameLink);
    }

    public void SetupCrossPromotion(int currentCP)
    {
        if (currentCP < 0 || currentCP >= crossGames.Length) return;
        currentGame = currentCP;
        ShownSprite = crossGames[currentCP].sprite;
        Impressions++;
    }

    private IEnumerator Rotate()
    {
        while (true)
        {
            SetupCrossPromotion(Rand.Range(0, crossGames.Length));
            yield return rotationPause;
        }
    }
}
