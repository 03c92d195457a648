/*
 * Clones a template row count times under the scroll content when the object starts, naming the
 * rows from Rank_0 and placing each by its index.
 */
using System.Globalization;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Game.Frontend;

/// <summary>A board of numbered empty rows (the boards' stand-in while they load).</summary>
public sealed class GameRankingHandlerScript : Behaviour
{
    public ScrollView scrollView = null!;
    public SceneObject scrollContent = null!;
    public SceneObject rowTemplate = null!;
    public int count = 100;
    public float rowHeight = 56;

    protected override void OnStarted()
    {
        for (var i = 0; i < count; i++)
        {
            var row = World.Clone(rowTemplate, scrollContent);
            row.Name = "Rank_" + i.ToString(CultureInfo.InvariantCulture);
            RankSystemHandler.Stack(row, i, rowHeight);
        }
        // The height must cover all rows for the last to be reachable: 100 rows of 56 give 5600.
        scrollView.ContentHeight = count * rowHeight;
        scrollView.ScrollOffset = 0;
    }
}
