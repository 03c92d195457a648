/*
 * Provokes save failures with real files in a temporary folder and checks the notice drawn over
 * the scene. Each test opens a SaveStore, hands it to a HeadlessHost, moves the host's time
 * forward and draws the UI into a RecordingPainter, whose recorded texts and fills are then
 * checked. The host is declared after the store, so it is disposed first, and the folder goes
 * last.
 */
using System.Numerics;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.Save;
using Ironvale.Engine.UI;

namespace Ironvale.Engine.Tests.Save;

/// <summary>What the player sees over any scene when the save cannot be read or written.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    /// <summary>
    /// Compared as a whole string with each drawn text, so it has to match the store's wording
    /// exactly.
    /// </summary>
    private const string Retrying = "Progress could not be saved. Retrying...";
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void FailingWrites_ShowANoticeUntilAWriteWorks_ThenNothing()
    {
        // A folder where the temporary file goes makes every write fail, like a full disk.
        Directory.CreateDirectory(folder.File("save.json.tmp"));
        var warnings = new List<string>();
        using var save = SaveStore.OpenFolder(folder.Path, warnings.Add);
        using var host = new HeadlessHost(save);
        // The scene is empty, so any text drawn later comes from the notice.
        host.World.Scenes.Register("Arena", _ => { });
        host.LoadScene("Arena");
        host.Step();
        Assert.Empty(Drawn(host));

        save.SetInt("coins", 5);
        // The first write is due about a second after the change, so 1.5 s covers one failed
        // attempt.
        host.RunFor(1.5f);
        Assert.Contains(Retrying, Drawn(host));
        // This brings the time to about 7.5 s, past the retry near 3 s, hence at least two
        // warnings.
        host.RunFor(6f);
        Assert.True(warnings.Count >= 2, string.Join("\n", warnings));
        Assert.Contains(Retrying, Drawn(host));

        Directory.Delete(folder.File("save.json.tmp"));
        // Nothing calls Flush here: the store has to reach its next retry and succeed by itself.
        host.RunUntil(() => !save.IsDirty, 40f, "the write to work again");
        // One more step lets the UI notice that the store has recovered before it is drawn.
        host.Step();

        Assert.Empty(Drawn(host));
        Assert.Empty(host.World.Ui.Notices.Lines);
        Assert.Contains("\"coins\": 5", File.ReadAllText(folder.File("save.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void DamagedSave_IsToldOnce_ForAFewSeconds_AndNotAgainOnTheNextScene()
    {
        // The text stops before the number, so it cannot be parsed as JSON.
        File.WriteAllText(folder.File("save.json"), "{ \"ints\": { \"coins\": ");
        using var save = SaveStore.OpenFolder(folder.Path);
        using var host = new HeadlessHost(save);
        host.World.Scenes.Register("Arena", _ => { });
        host.LoadScene("Arena");
        host.Step();

        string told = Assert.Single(Drawn(host));
        Assert.Contains("kept aside", told, StringComparison.Ordinal);

        host.RunFor(13f);
        Assert.Empty(Drawn(host));
        // A new scene must not bring the message back, since it belongs to the opening of the save
        // and not to a scene.
        host.LoadScene("Arena");
        host.RunFor(1f);
        Assert.Empty(Drawn(host));
    }

    [Fact]
    public void Notice_SitsAtTheTopCentre_OnItsBacking_AndLetsClicksThrough()
    {
        Directory.CreateDirectory(folder.File("save.json.tmp"));
        using var save = SaveStore.OpenFolder(folder.Path);
        using var host = new HeadlessHost(save);
        var canvas = host.World.CreateObject("canvas");
        canvas.Add<Canvas>();
        var clicks = 0;
        var button = host.World.CreateObject("under", canvas).Add<Button>();
        // The button lies under the strip where the notice appears, so a notice that took the
        // pointer would swallow the click below.
        button.Place(new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(600f, 24f));
        button.AddListener(() => clicks++);
        save.SetInt("coins", 5);
        host.RunFor(1.5f);

        var painter = new RecordingPainter(new Vector2(1280, 720));
        host.World.Ui.Draw(painter);

        var (text, at, size) = Assert.Single(painter.Texts);
        Assert.Equal(Retrying, text);
        // The painter makes each character half the size wide, so a quarter of length times size
        // is half the text's width. Its centre must be within 1 of 640, the middle of a 1280 wide
        // screen.
        Assert.Equal(640f, at.X + (text.Length * size * 0.25f), 1f);
        Assert.InRange(at.Y, 0f, 12f);
        Assert.InRange(size, 11f, 20f);
        // The last fill is the one drawn on top, after the button's own.
        var backing = painter.Fills[^1];
        Assert.True(backing.Contains(at + new Vector2(1f, 1f)));

        host.ClickAt(at + new Vector2(size, size / 2f));
        Assert.Equal(1, clicks);
    }

    private static List<string> Drawn(HeadlessHost host)
    {
        var painter = new RecordingPainter(host.Input.WindowSize);
        host.World.Ui.Draw(painter);
        return painter.Texts.ConvertAll(t => t.Text);
    }

    /// <summary>Remembers the text and fills the UI draws.</summary>
    private sealed class RecordingPainter(Vector2 size) : IUiPainter
    {
        public List<(string Text, Vector2 At, float Size)> Texts { get; } = [];
        public List<Rect> Fills { get; } = [];
        public Vector2 ScreenSize => size;
        public void FillRect(Rect rect, Color32 color, float cornerRadius = 0f) => Fills.Add(rect);
        public void FillGradient(Rect rect, Color32 top, Color32 bottom) { }
        public void StrokeRect(Rect rect, Color32 color, float thickness, float cornerRadius = 0f) { }
        public void FillCircle(Vector2 center, float radius, Color32 color) { }
        public void Line(Vector2 from, Vector2 to, float thickness, Color32 color) { }
        public void DrawPicture(Picture picture, Rect dest, Rect source, Color32 tint) { }
        public void DrawPictureRadial(Picture picture, Rect dest, float fill, Color32 tint) { }
        /// <summary>
        /// A fixed width per character replaces a real font, so positions can be calculated: 20
        /// characters at size 16 measure 160.
        /// </summary>
        public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
        public void DrawText(string text, Vector2 position, float size, Color32 color) => Texts.Add((text, position, size));
        public void PushClip(Rect rect) { }
        public void PopClip() { }
    }
}
