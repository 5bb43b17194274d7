using System.Collections;
using Smashyard.Engine.UI;

namespace Smashyard.Game;

/// <summary>The loading scene: opens <see cref="Constant.CurrentScene"/> asynchronously while a bar drains.</summary>
public sealed class Loading : Behaviour
{
    public Image? LoadingFiller;
    /// <summary>Drain rate of the bar, in fill units per second of game time.</summary>
    public float time = 0.2f;

    protected override void Start()
    {
        var ads = AdController.AdUtility;
        if (ads != null) ads.DestroyBannerAd();
        var big = BigBannerAd.Instance;
        if (big != null)
        {
            big.showBigBanner(BigBannerPosition.Right);
            big.hideBigBanner();
        }
        if (ads != null) ads.showBannerad();

        var target = Constant.CurrentScene;
        if (string.IsNullOrEmpty(target)) Debug.LogWarning("Loading: no scene was requested, so the loading screen stays.");
        else StartCoroutine(LoadAsynchronously(target));

        UnloadUnusedAssets();
    }

    protected override void OnDestroy()
    {
        var big = BigBannerAd.Instance;
        if (big != null) big.hideBigBanner();
    }

    private IEnumerator LoadAsynchronously(string sceneName)
    {
        var operation = SceneManager.LoadSceneAsync(sceneName);
        operation.allowSceneActivation = true;
        while (!operation.isDone)
        {
            if (LoadingFiller != null) LoadingFiller.fillAmount = MathF.Max(0f, LoadingFiller.fillAmount - Time.deltaTime * time);
            yield return null;
        }
    }

    /// <summary>
    /// Meshes, clips and textures are built in code and owned by their scene's objects, so the previous
    /// scene's assets are already unreferenced here and the collector takes them; nothing is cached to drop.
    /// </summary>
    private static void UnloadUnusedAssets() { }
}
