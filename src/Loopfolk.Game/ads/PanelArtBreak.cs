using Loopfolk.Engine.Core;
using Loopfolk.Game.Recording;
using Torvi.Runtime;

namespace Loopfolk.Game.Ads;

/// <summary>
/// The ad-break notice of a running stage: it announces the break for 2 s of real time, pauses a running
/// recording, offers the interstitial at "Ads Break", and when that is over resumes the recording and closes.
/// </summary>
public sealed class PanelArtBreak : TorviPanel
{
    public const string PlacementAdsBreak = "Ads Break";
    public const float NoticeSeconds = 2f;

    public bool Checking;

    public override void Show()
    {
        Checking = true;
        this.ActionWaitRealTime(NoticeSeconds, BreakStep); // real time: it fires with the game's time scale at 0
        base.Show();
    }

    public override void Hide(bool isDestroy)
    {
        base.Hide(isDestroy);
        Checking = false;
    }

    /// <summary>Escape waits for the break to end.</summary>
    public override bool OnBack() => true;

    private void BreakStep()
    {
        // Only a recording this break paused is resumed after it: one a dialog holds paused stays paused.
        var recorder = InGameAudioRecorder.IsAvailable ? InGameAudioRecorder.Instance : null;
        bool paused = recorder is { IsRecording: true, IsPaused: false };
        if (paused) recorder!.PauseRecording();
        AdsManager.Ensure().ShowAdUnit(() =>
        {
            if (paused && recorder.IsAlive()) recorder!.ResumeRecording();
            Hide(false);
        }, PlacementAdsBreak, null, false);
    }
}
