/*
 * Counts minimap clicks and lets a polling coroutine decide whether they make a double click. The
 * first click starts the routine; later ones only raise the shared counter and replace the stored
 * point. Placing the marker or running out of passes sets the counter back to 0, which lets the
 * next click start a new routine.
 */
using System.Collections;
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Packages.Minimap;

namespace Tarmaris.Game.World;

/// <summary>A double tap on the minimap places the marker at the tapped world point.</summary>
public sealed class Map : Component
{
    public const int WindowPasses = 25;

    public Vector3 lastWorldPosClickInMinimap;
    public int clicksToCreateMarkInMinimap;
    public MapItem? marker;

    public void OnClickInMinimapRendererArea(Vector3 clickWorldPos, MapItem? clickedMinimapItem)
    {
        if (clicksToCreateMarkInMinimap == 0) StartCoroutine(OnClickInMinimapRendererArea_DoubleClickRoutine());
        lastWorldPosClickInMinimap = clickWorldPos;
        clicksToCreateMarkInMinimap++;
        if (clickedMinimapItem is not null) Log.Info(ItemClickedText(clickedMinimapItem));
    }

    public IEnumerator OnClickInMinimapRendererArea_DoubleClickRoutine()
    {
        for (var pass = 0; ; pass++)
        {
            if (!Enabled) yield break;
            // Tested before the click count, so only passes 0 to 24 can place the marker; a second
            // click first noticed on pass 25 is dropped.
            if (pass >= WindowPasses)
            {
                clicksToCreateMarkInMinimap = 0;
                yield break;
            }
            if (clicksToCreateMarkInMinimap >= 2)
            {
                if (marker is not null)
                {
                    marker.GameObject.SetActive(true);
                    marker.Transform.Position = lastWorldPosClickInMinimap;
                }
                clicksToCreateMarkInMinimap = 0;
                yield break;
            }
            yield return Wait.RealSeconds(0.001f);
        }
    }

    internal static string ItemClickedText(MapItem item) => $"You clicked on Minimap Item \"{item.GameObject.Name}\".";
}
