using System.Collections;
using Tarmaris.Engine;

namespace Tarmaris.Game.Showroom;

/// <summary>
/// Steps the showroom through the list of cars, wrapping at both ends, and remembers the position of the
/// last shown car the player owns under "SavedCar": that car is shown when the Garage starts and selected
/// 2 s later, or once the owned cars are known if that takes longer (when it may be driven; otherwise the free
/// car is).
/// </summary>
public sealed class ScriptableObjectChanger : Component
{
    public const string SavedCarKey = "SavedCar";
    public const float SelectDelay = 2f;

    public List<Car> scriptableObjects = new();
    public CarDisplay? carDisplay;
    public int currentIndex;
    public int SavedCar;

    protected override void Start()
    {
        if (!Prefs.HasKey(SavedCarKey)) Prefs.SetInt(SavedCarKey, 0);
        Load();
        ChangeScriptableObject(SavedCar);
        StartCoroutine(DelayedSelected());
    }

    /// <summary>Moves by <paramref name="change"/> and shows that car; a step past either end lands on the other end.</summary>
    public void ChangeScriptableObject(int change)
    {
        if (scriptableObjects.Count == 0) return;
        // Summed in 64 bits, so an extreme step cannot wrap around the integer range.
        long next = (long)currentIndex + change;
        var last = scriptableObjects.Count - 1;
        currentIndex = next < 0 ? last : next > last ? 0 : (int)next;
        if (carDisplay is null) return;
        var car = scriptableObjects[currentIndex];
        carDisplay.DisplayCar(car);
        if (carDisplay.carNames.Contains(car.carName))
        {
            Save();
            Log.Info("Saved Current Car");
        }
        carDisplay.TryModeCheck();
    }

    public void Load() => SavedCar = Prefs.GetInt(SavedCarKey);

    public void Save() => Prefs.SetInt(SavedCarKey, currentIndex);

    public IEnumerator DelayedSelected()
    {
        yield return Wait.Seconds(SelectDelay);
        // Before the owned-items answer the saved car counts as not owned: a slow login must not swap it for the free car.
        while (carDisplay is not null && !carDisplay.OwnedCarsKnown) yield return null;
        carDisplay?.SelectDrivableCar();
    }
}
