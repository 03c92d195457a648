using Ironvale.Engine.Core;

namespace Ironvale.Engine.UI;

/// <summary>An ordered list of panels of which a controller shows one at a time.</summary>
public sealed class ScreenArray
{
    private readonly List<SceneObject> screens;

    public ScreenArray(IEnumerable<SceneObject> screens) => this.screens = [.. screens];

    public int Count => screens.Count;
    public SceneObject this[int index] => screens[index];

    public bool IsShown(int index) => screens[index].ActiveSelf;

    public void Show(int index) => screens[index].SetActive(true);

    public void Hide(int index) => screens[index].SetActive(false);

    public void HideAll()
    {
        foreach (var s in screens)
            s.SetActive(false);
    }

    /// <summary>Hides every panel, then shows <paramref name="index"/>.</summary>
    public void ShowOnly(int index)
    {
        HideAll();
        Show(index);
    }

    /// <summary>The lowest index of a shown panel, or -1.</summary>
    public int Current => screens.FindIndex(s => s.ActiveSelf);
}
