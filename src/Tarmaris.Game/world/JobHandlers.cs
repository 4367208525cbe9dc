using Tarmaris.Engine;
using Tarmaris.Game.Backend;

namespace Tarmaris.Game.World;

/// <summary>The open world's job handler: owns the taxi job's end button and puts the station back on a cancel.</summary>
public sealed class JobHandlers : Component
{
    public const string CanceledBanner = "Taxi job canceled. To start again, go back to the Taxi station";
    public const string PassengerTag = "Passengers";
    public const string DropOffTag = "TaxiDropOff";

    public static JobHandlers? instance { get => CurrentHost.Get<JobHandlers>(); set => CurrentHost.Set(value); }

    /// <summary>The HUD's job-end button; shown while a job runs.</summary>
    public GameObject? taxiEndButton;

    /// <summary>The template of the taxi station.</summary>
    public string taxiStartPrefab = "";

    /// <summary>The anchor the cancel puts a new station under.</summary>
    public Transform? taxiStart;

    protected override void Awake() => instance = this;

    /// <summary>The cancel, bound to the job-end button: passengers and drop-off points go, a station comes back.</summary>
    public void EndTaxiJob()
    {
        taxiEndButton?.SetActive(false);
        var passengers = Host.FindAllWithTag(PassengerTag);
        var dropOffs = Host.FindAllWithTag(DropOffTag);
        foreach (var p in passengers) Destroy(p);
        foreach (var d in dropOffs) Destroy(d);
        Instantiate(taxiStartPrefab, taxiStart is { } t && !t.GameObject.IsDestroyed ? t : null);
        BackendSeams.Of(Host).QueueBanner(CanceledBanner);
    }
}
