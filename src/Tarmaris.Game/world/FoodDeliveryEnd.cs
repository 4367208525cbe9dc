using Tarmaris.Backend;
using System.Collections;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Packages.OnFoot;

namespace Tarmaris.Game.World;

/// <summary>
/// The delivery target: the local player staying in it plays the delivery sound; 0.5 s plus the sound's length
/// later the delivery pays and a new station comes back at the anchor tagged "DeliveryStart".
/// </summary>
public sealed class FoodDeliveryEnd : Component
{
    public const int Pay = 2000;
    public const string PaidBanner = "You got 2000 Gold, thank you for your service";
    public const string AnchorTag = "DeliveryStart";

    public bool jobON;
    public GameObject? startLocation;

    /// <summary>The template of the food delivery station.</summary>
    public string startPrefab = "";

    public CharacterMotor? character;

    /// <summary>Plays the delivery sound; its own audio source when not set.</summary>
    public AudioSource? deliveryAudio;

    /// <summary>The backend client the pay is asked of; the registered one when not set.</summary>
    public IActivityBackend? backend;

    protected override void Start()
    {
        startLocation = FindWithTag(AnchorTag);
        deliveryAudio ??= GetComponent<AudioSource>();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!LocalPlayerTest.OnFootQualifies(ref character, other) || jobON) return;
        jobON = true;
        deliveryAudio?.Play();
        Invoke(nameof(StartCountdown), 0.5f);
    }

    public void StartCountdown() => StartCoroutine(WaitForSound());

    /// <summary>Waits for the delivery sound, then pays and puts the station back.</summary>
    public IEnumerator WaitForSound()
    {
        yield return Wait.Seconds(deliveryAudio?.Clip?.Length ?? 0f);
        BackendSeams.Of(Host).QueueBanner(PaidBanner);
        (backend ??= new PlayfabActivityBackend(Log)).GrantCurrency(Pay, Currency.Gold);
        var anchor = GameObject.Exists(startLocation) ? startLocation!.Transform : null;
        if (anchor is null) Log.Warning("No delivery anchor: the new station stands at the world's origin.");
        Instantiate(startPrefab, anchor);
        Destroy(GameObject);
    }
}
