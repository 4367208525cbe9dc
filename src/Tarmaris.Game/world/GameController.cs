/*
 * Runs the enlarged map from opening to closing. Both ends toggle the same objects and swap the
 * minimap service's global size multiplier, which one field holds meanwhile, so each opening needs
 * its own close. Dragging moves the camera and leaves its position in gpsLocation, which SetGPS
 * reads later to place the marker and aim the route. Hovering records item sizes so that an
 * enlargement can be undone.
 */
using System.Collections;
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Packages.Minimap;

namespace Tarmaris.Game.World;

/// <summary>
/// The full-screen map: an enlarged map view panned by dragging, with hover highlighting of map items and a GPS
/// destination at the point the view is centred on.
/// </summary>
public sealed class GameController : Component
{
    public const float FullscreenSizeMultiplier = 1.5f;
    public const float HoverScale = 3f;

    public float beforeFullscreenGlobalSizeMultiplier = -1f;
    public Dictionary<MapItem, Vector3> allMinimapItemsAndOriginalSizes = new();
    public GameObject? fullScreenMapObj;
    public MinimapCamera? playerMinimapCamera;
    public MapItem? marker;
    public MapItem? cursor;
    public RouteLine? minimapRouteData;
    public Vector3 gpsLocation;
    public MinimapRenderer? fullScreenRenderer;
    public MinimapCamera? fullScreenMap;

    private MinimapService Service => MinimapService.For(Host);

    public void OpenFullscreenMap()
    {
        fullScreenMapObj?.SetActive(true);
        playerMinimapCamera?.GameObject.SetActive(true);
        StartCoroutine(AssignCam());
        // Must be read before the overwrite below, or closing would restore 1.5 instead of the
        // earlier multiplier.
        beforeFullscreenGlobalSizeMultiplier = Service.GlobalSizeMultiplier;
        Service.GlobalSizeMultiplier = FullscreenSizeMultiplier;
        cursor?.GameObject.SetActive(true);
    }

    public IEnumerator AssignCam()
    {
        yield return Wait.Seconds(0.5f);
        fullScreenRenderer?.Show(fullScreenMap);
    }

    public void CloseFullscreenMap()
    {
        fullScreenMapObj?.SetActive(false);
        playerMinimapCamera?.GameObject.SetActive(false);
        Service.GlobalSizeMultiplier = beforeFullscreenGlobalSizeMultiplier;
        cursor?.GameObject.SetActive(false);
    }

    public void OnClickInMinimapRendererArea(Vector3 clickWorldPos, MapItem? clickedMinimapItem)
    {
        if (clickedMinimapItem is not null) Log.Info(Map.ItemClickedText(clickedMinimapItem));
    }

    public void OnDragInMinimapRendererArea(Vector3 onStartThisDragWorldPos, Vector3 onDraggingWorldPos)
    {
        if (playerMinimapCamera is null) return;
        var t = playerMinimapCamera.Transform;
        // The negative factor moves the camera against the drag: 2 units dragged in a 0.02 s frame
        // shift it 0.4 units the other way.
        t.Position += (onDraggingWorldPos - onStartThisDragWorldPos) * -10f * Time.DeltaTime;
        gpsLocation = t.Position;
    }

    public void OnOverInMinimapRendererArea(bool isOverMinimapRendererArea, Vector3 mouseWorldPos, MapItem? overMinimapItem)
    {
        if (cursor is null) return;
        if (!isOverMinimapRendererArea)
        {
            cursor.GameObject.SetActive(false);
            return;
        }
        cursor.GameObject.SetActive(true);
        cursor.Transform.Position = mouseWorldPos;
        // Undoes earlier enlargements; recorded items may have been destroyed since, hence the
        // existence check.
        foreach (var (item, size) in allMinimapItemsAndOriginalSizes)
            if (item != overMinimapItem && Exists(item)) item.Size = size;
        // TryAdd keeps the first size seen, so an item already enlarged never has its record
        // replaced by the larger size.
        foreach (var item in Service.Items)
            allMinimapItemsAndOriginalSizes.TryAdd(item, item.Size);
        // Stops repeated hover calls from compounding: size 2 grows to 6, and the next call finds
        // 6 already equal to 2 * 3 within tolerance.
        if (overMinimapItem is not null && allMinimapItemsAndOriginalSizes.TryGetValue(overMinimapItem, out var original)
            && Vector3.DistanceSquared(overMinimapItem.Size, original * HoverScale) >= 1e-10f)
            overMinimapItem.Size *= HoverScale;
    }

    public void SetGPS()
    {
        // Clearing comes first because it hides the marker that is shown again below.
        ClearGPS();
        if (marker is not null)
        {
            marker.GameObject.SetActive(true);
            marker.Transform.Position = gpsLocation;
        }
        if (minimapRouteData is null) return;
        minimapRouteData.Destination = marker?.Transform;
        minimapRouteData.StartCalculating();
        minimapRouteData.Show();
    }

    public void ClearGPS()
    {
        if (minimapRouteData?.Destination is null) return;
        minimapRouteData.Destination = null;
        minimapRouteData.StopCalculating();
        minimapRouteData.Hide();
        marker?.GameObject.SetActive(false);
    }
}
