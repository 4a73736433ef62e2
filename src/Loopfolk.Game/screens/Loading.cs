using System.Collections;
using System.Globalization;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Ads;
using Loopfolk.Game.Player;
using Torvi.Runtime;

namespace Loopfolk.Game.Screens;

/// <summary>
/// The first scene's loading screen: starts the music, loads the main scene behind its activation gate and
/// runs a ten-second progress bar; when the bar is full the app-open ad component is asked for an ad and the
/// main scene is let in once it reports back.
/// </summary>
public sealed class Loading : Singleton<Loading>
{
    public const string MainSceneName = "Game";

    public bool HaveLoadingSlider = true;
    public Slider? _slider;
    public Text? _textContent;
    public float TimeForLoading = 10f;
    public AsyncOperation? asyncOperation;

    private bool _handedOver;

    protected override void Start()
    {
        Application.targetFrameRate = 60;
        TimeForLoading = 10f;
        // Without the bar the wait still ends: the loading screen must hand over either way.
        StartTask(HaveLoadingSlider ? Progress() : WaitWithoutBar());
        SoundManager.Instance.PlayMusic();
        asyncOperation = SceneManager.LoadSceneAsync(MainSceneName);
        asyncOperation.allowSceneActivation = false;
    }

    private IEnumerator Progress()
    {
        float elapsed = 0f;
        SetBar(0.1f);
        while (elapsed < TimeForLoading)
        {
            elapsed += Time.deltaTime;
            float progress = elapsed / TimeForLoading;
            if (progress >= 0.1f) SetBar(progress);
            if (_textContent is not null)
            {
                int percent = (int)((_slider?.value ?? Math.Clamp(progress, 0.1f, 1f)) * 100f);
                _textContent.text = "loading " + percent.ToString(CultureInfo.InvariantCulture) + "%";
            }
            yield return null;
        }
        OfferAppOpenAd();
    }

    private IEnumerator WaitWithoutBar()
    {
        float elapsed = 0f;
        while (elapsed < TimeForLoading)
        {
            elapsed += Time.deltaTime;
            yield return null;
        }
        OfferAppOpenAd();
    }

    private void SetBar(float value)
    {
        if (_slider is not null) _slider.value = value; // the slider clamps at 1
    }

    private void OfferAppOpenAd() => AppOpenAdManager.Ensure().ShowAdIfAvailable(HandOver);

    private void HandOver()
    {
        if (_handedOver) return;
        _handedOver = true;
        if (AppOpenAdManager.instance is { } appOpen && appOpen.IsAlive()) appOpen.isStart = false;
        AppOpenAdManager.ResumeFromAds = false;
        AdsManager.Ensure().SetDone();
        if (asyncOperation is not null) asyncOperation.allowSceneActivation = true;
    }
}
