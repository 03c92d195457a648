/*
 * Steps the saved frame-rate cap on each press and rewrites the label every frame from the save,
 * so the text follows a change made elsewhere too.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;

namespace Ironvale.Game.Frontend;

/// <summary>The settings panel's frame-rate button: each press steps to the next cap.</summary>
public sealed class FrameRateButton : Behaviour
{
    public Button button = null!;
    public Text label = null!;

    protected override void OnCreated() => button.AddListener(() => FrameRateSetting.Next(World));

    protected override void OnFrame()
    {
        var choice = FrameRateSetting.Saved(Save);
        // A numeric cap has no key: 60 shows as "60 FPS".
        if (FrameRateSetting.LabelKey(choice) is { } key)
            LocalizedText.Set(label, key);
        else
            LocalizedText.Set(label, "{0} FPS", choice);
    }
}
