using System.Globalization;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Packages.PrizeWheel;
using Tarmaris.Packages.Tweening;

namespace Tarmaris.Game.World;

/// <summary>
/// The Garage's prize wheel. A spin costs one "PR" and pays what its piece's label names: gold, diamonds, or the
/// jackpot car "Agera" (500 diamonds when the last owned-items answer already lists it). The prize is sent only
/// once the spin's subtraction has succeeded, and at most once per spin; an unpaid spin pays nothing. The spin
/// count is always the "PR" balance of the backend client's last wallet answer.
/// </summary>
public sealed class Roulette : Component, IPrizeWheel
{
    public const string JackpotCar = "Agera";
    public const int JackpotConsolation = 500;
    public const float ResultFadeSeconds = 2f;
    public const float RefreshDelay = 2.2f;
    public const string SpinText = "Spin";
    public const string SpinningText = "Spinning";

    /// <summary>The registered wheel; set when its object wakes, never cleared.</summary>
    public static Roulette? instance { get => CurrentHost.Get<Roulette>(); set => CurrentHost.Set(value); }

    // ---- scene data ----

    public PickerWheel? pickerWheel;
    public Button? uiSpinButton;
    public Text? uiSpinButtonText;
    public Text? uiChanceText;
    public Text? rewardNotification;

    /// <summary>Spins left: a copy of the backend client's "PR" balance.</summary>
    public int tries { get; set; }

    /// <summary>The backend client the wheel talks to; the registered one when not set (tests give their own).</summary>
    public IRouletteBackend? backend;


    /// <summary>From a spin press until its spin-end handler has run.</summary>
    public bool IsTurning { get; private set; }

    public bool IsAlive => Exists(this);

    private IRouletteBackend Backend => backend ??= new PlayfabRouletteBackend(Log);

    protected override void Awake()
    {
        instance = this;
        BackendSeams.Of(Host).PrizeWheel = this;
        tries = Backend.Spins;
        SetText(uiChanceText, Count(tries));
        InteractableSpin();
    }

    protected override void Start() => uiSpinButton?.OnClick.AddListener(Spin, this);

    /// <summary>Re-reads the spin count and sets the spin button and the count text.</summary>
    public void InteractableSpin()
    {
        tries = Backend.Spins;
        if (uiSpinButton is not null)
        {
            uiSpinButton.Interactable = tries > 0 && !IsTurning;
            if (tries <= 0 && !IsTurning) SetText(uiSpinButtonText, SpinText);
        }
        SetText(uiChanceText, Count(tries));
    }

    /// <summary>The spin button: charges one "PR" and turns the wheel.</summary>
    public void Spin()
    {
        if (IsTurning || pickerWheel is null || pickerWheel.IsSpinning) return;
        if (tries <= 0) { InteractableSpin(); return; }
        if (!Backend.IsReady)
        {
            Log.Warning("The wheel does not spin: no backend client to pay the spin.");
            return;
        }
        IsTurning = true;
        if (uiSpinButton is not null) uiSpinButton.Interactable = false;
        SetText(uiSpinButtonText, SpinningText);

        var spin = new SpinTicket();
        Backend.PaySpin(() => Paid(spin), () => NotPaid(spin));
        ShowResult("", fade: false);
        pickerWheel.OnSpinStart(SpinStarted);
        pickerWheel.OnSpinEnd(piece => SpinEnded(spin, piece));
        pickerWheel.Spin();
    }

    private void SpinStarted()
    {
        Log.Info("Spin started");
        InteractableSpin();
        if (uiSpinButton is not null) uiSpinButton.Interactable = false;
        ShowResult("", fade: false);
    }

    private void SpinEnded(SpinTicket spin, WheelPiece piece)
    {
        Log.Info("Spin end: Label:" + piece.Label + ", Amount:" + Count(piece.Amount));
        SetText(uiSpinButtonText, SpinText);
        IsTurning = false;
        spin.Piece = piece;
        if (spin.State == SpinState.Paid) Settle(spin);
        else if (spin.State == SpinState.Refused) SettleUnpaid(spin);
        // Still waiting for the subtraction's answer: the prize follows it.
        Invoke(nameof(InteractableSpin), RefreshDelay);
    }

    private void Paid(SpinTicket spin)
    {
        if (!Exists(this) || spin.State != SpinState.Waiting) return;
        spin.State = SpinState.Paid;
        if (spin.Piece is not null) Settle(spin);
    }

    private void NotPaid(SpinTicket spin)
    {
        if (!Exists(this) || spin.State != SpinState.Waiting) return;
        spin.State = SpinState.Refused;
        if (spin.Piece is not null) SettleUnpaid(spin);
    }

    /// <summary>Pays the spin's piece, once, then asks for the wallet.</summary>
    private void Settle(SpinTicket spin)
    {
        if (spin.Settled) return;
        spin.Settled = true;
        var piece = spin.Piece!;
        var amount = Count(piece.Amount);
        string? text = null;
        if (piece.Label.Contains("Gold", StringComparison.Ordinal))
        {
            Backend.RewardGold(piece.Amount);
            text = "You Won " + amount + " Golds";
        }
        else if (piece.Label.Contains("Diamond", StringComparison.Ordinal))
        {
            Backend.RewardDiamond(piece.Amount);
            text = "You Won " + amount + " Diamonds";
        }
        else if (piece.Label.Contains("Car", StringComparison.Ordinal))
        {
            if (Backend.Owns(JackpotCar))
            {
                Backend.RewardDiamond(JackpotConsolation);
                text = "You Already Won The Jackpot, Here is 500 Diamonds instead";
            }
            else
            {
                Backend.GrantItem(JackpotCar);
                text = "OMG, You Won The Jackpot! Congrats";
            }
        }
        if (text is not null) ShowResult(text, fade: true);
        Backend.RefreshWallet();
        // That refresh is in flight beside the prize and may be answered before the prize lands; a second one
        // shows the prize even then.
        if (text is not null) Invoke(nameof(RefreshWalletAfterPrize), RefreshDelay);
    }

    /// <summary>The wallet refresh that follows a prize, once the prize's own request has had time to land.</summary>
    public void RefreshWalletAfterPrize() => Backend.RefreshWallet();

    private void SettleUnpaid(SpinTicket spin)
    {
        if (spin.Settled) return;
        spin.Settled = true;
        Log.Warning($"The spin that stopped on '{spin.Piece!.Label}' was not paid; it wins nothing.");
        Backend.RefreshWallet();
    }

    private void ShowResult(string text, bool fade)
    {
        if (rewardNotification is null) return;
        rewardNotification.Value = text;
        rewardNotification.Fade(1f, 0f);
        if (fade) rewardNotification.Fade(0f, ResultFadeSeconds);
    }

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }

    private enum SpinState { Waiting, Paid, Refused }

    /// <summary>One press of the spin button: its payment and, once the wheel stops, its piece.</summary>
    private sealed class SpinTicket
    {
        public SpinState State;
        public WheelPiece? Piece;
        public bool Settled;
    }
}
