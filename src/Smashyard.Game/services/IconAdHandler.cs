using Smashyard.Engine.UI;

namespace Smashyard.Game;

/// <summary>A small promotional icon that opens a store page. Pictures are named until the image widget takes sprites.</summary>
public sealed class IconAdHandler : Behaviour
{
    public string[] IconSprites = Array.Empty<string>();
    public string[] RateUrl = Array.Empty<string>();
    public Image? IconImage;

    /// <summary>The picture on the icon now.</summary>
    public string? ShownSprite { get; private set; }

    /// <summary>The last draw, shared by every icon of the game.</summary>
    public static int RandomNo
    {
        get => GameContext.Current.Slot<Holder>().randomNo;
        set => GameContext.Current.Slot<Holder>().randomNo = value;
    }

    protected override void OnEnable()
    {
        int index = 0;
        if (RateUrl.Length >= 2)
        {
            RandomNo = Rand.Range(0, RateUrl.Length);
            index = RandomNo % 2;
        }
        if (index >= IconSprites.Length)
        {
            Debug.LogWarning($"IconAdHandler on '{gameObject.name}' has no picture {index}; the icon keeps its picture.");
            return;
        }
        ShownSprite = IconSprites[index];
    }

    public void IconRateClick()
    {
        int index = RateUrl.Length < 2 ? 0 : RandomNo % 2;
        if (index >= RateUrl.Length)
        {
            Debug.LogWarning($"IconAdHandler on '{gameObject.name}' has no store address to open.");
            return;
        }
        MenuLinks.Open(RateUrl[index]);
    }

    private sealed class Holder { public int randomNo; }
}
