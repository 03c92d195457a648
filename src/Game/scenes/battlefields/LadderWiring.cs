using Ironvale.Engine.Core;
using Ironvale.Game.Player;

namespace Ironvale.Game.Scenes.Battlefields;

/// <summary>Makes the ladders a level's builder set up climbable.</summary>
public static class LadderWiring
{
    /// <summary>
    /// Gives every "LadderVolume" object of <paramref name="scene"/> its climbing behaviour between its
    /// "LadderBottom" and "LadderTop" children, and returns how many it wired. <paramref name="place"/>
    /// names the level in the error when an end is missing.
    /// </summary>
    public static int Wire(Scene scene, string place)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var volumes = scene.AllObjects().Where(o => o.Name == "LadderVolume").ToList();
        foreach (var volume in volumes)
        {
            // Without both ends the ladder would silently not climb: the builder has a fault.
            var bottom = End(volume, "LadderBottom", place);
            var top = End(volume, "LadderTop", place);
            volume.Add<LadderVolume>(l =>
            {
                l.bottom = bottom;
                l.top = top;
            });
        }
        return volumes.Count;
    }

    private static SceneObject End(SceneObject volume, string name, string place) =>
        volume.Find(name) ?? throw new InvalidOperationException($"A ladder of {place} has no \"{name}\".");
}
