using Ironvale.Engine.Core;

namespace Ironvale.Game.Frontend;

/// <summary>Shows one of its texts, picked at random each time it is enabled.</summary>
public sealed class RandomText : Behaviour
{
    public List<SceneObject> mytext = [];
    public int randomno;

    protected override void OnEnabled()
    {
        randomno = World.Rng.Next(0, 6);
        mytext[randomno].SetActive(true);
    }
}
