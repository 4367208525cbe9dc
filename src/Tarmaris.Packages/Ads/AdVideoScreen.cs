/*
 * Runs one rewarded video from opening to its single result. Open builds the canvas and widgets,
 * stores the callback and start time, pauses game audio if it was playing and draws the first
 * state. From then on Update redraws from the time left and finishes as watched at 0, while Skip
 * and OnDestroy finish as not watched. These paths meet in Finish, where the first one to arrive
 * takes the callback and later ones do nothing.
 */
using System.Globalization;
using System.Numerics;
using Tarmaris.Engine;

namespace Tarmaris.Packages.Ads;

/// <summary>
/// The full-screen "video" of a rewarded ad: a short animated spot with a countdown, a progress bar and a skip
/// button, drawn above everything else. Game audio pauses while it runs. It ends by itself when the countdown
/// reaches 0 (watched) or by the skip button (skipped); removed any other way (a scene change) it counts as skipped.
/// </summary>
public sealed class AdVideoScreen : Component
{
    public const string SkipText = "Skip";
    private const int SortOrder = 1000;

    /// <summary>
    /// Doubles as the running flag: set by Open, cleared by Finish before anything else happens, so
    /// the result is reported once.
    /// </summary>
    private Action<bool>? _done;
    /// <summary>
    /// On the unscaled clock, so a game slowed or stopped by its time scale does not hold up the
    /// countdown.
    /// </summary>
    private float _startedAt;
    /// <summary>
    /// True only while this screen owes the audio a resume; audio that was already paused at
    /// opening stays paused afterwards.
    /// </summary>
    private bool _pausedAudio;
    private Transform? _car;

    public float Duration { get; private set; }
    public Text? Countdown { get; private set; }
    public Image? Progress { get; private set; }
    public Button? SkipButton { get; private set; }

    public bool IsFinished => _done is null;

    /// <summary>Seconds of the video left.</summary>
    public float Remaining => MathF.Max(0f, Duration - (Time.UnscaledTime - _startedAt));

    internal static AdVideoScreen Open(GameHost host, float duration, Action<bool> done)
    {
        var root = host.CreateObject("Rewarded Video");
        var canvas = root.AddComponent<Canvas>(c => c.SortOrder = SortOrder);
        var screen = root.AddComponent<AdVideoScreen>();
        screen.Duration = duration;
        screen._done = done;
        screen._startedAt = host.Time.UnscaledTime;
        screen.Build(canvas.Transform);
        if (!host.Audio.Paused)
        {
            host.Audio.Paused = true;
            screen._pausedAudio = true;
        }
        // Needs the duration, start time and widgets set above; it fills the empty countdown and
        // moves the car to its starting place before the first Update.
        screen.Refresh();
        return screen;
    }

    /// <summary>
    /// Offsets grow downwards: anchor y 0 is the top edge and 1 the bottom, so the road's -40 lifts
    /// it and the wheels' 20 lowers them.
    /// </summary>
    private void Build(Transform canvas)
    {
        var backdrop = Panel(canvas, "Backdrop", new Color(0.02f, 0.02f, 0.03f));
        backdrop.Rect.Stretch();

        var video = Panel(backdrop.Transform, "Video", new Color(0.09f, 0.12f, 0.2f));
        video.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(960f, 540f));
        video.Shape = ImageShape.RoundedRectangle;
        video.CornerRadius = 18f;
        // The spot's car drives in from outside the frame; the frame clips it.
        video.GameObject.AddComponent<Mask>();
        var sky = Panel(video.Transform, "Sky", new Color(0.98f, 0.55f, 0.25f));
        sky.Rect.Place(new Vector2(0.5f, 0f), new Vector2(960f, 300f));
        var road = Panel(video.Transform, "Road", new Color(0.16f, 0.17f, 0.2f));
        road.Rect.Place(new Vector2(0.5f, 1f), new Vector2(960f, 180f), new Vector2(0f, -40f));
        var car = Panel(video.Transform, "Spot Car", new Color(0.85f, 0.1f, 0.12f));
        car.Shape = ImageShape.RoundedRectangle;
        car.CornerRadius = 24f;
        car.Rect.Place(new Vector2(0f, 1f), new Vector2(220f, 70f), new Vector2(0f, -150f));
        var cabin = Panel(car.Transform, "Cabin", new Color(0.15f, 0.2f, 0.3f));
        cabin.Shape = ImageShape.RoundedRectangle;
        cabin.Rect.Place(new Vector2(0.45f, 0f), new Vector2(110f, 44f), new Vector2(0f, -30f));
        foreach (var x in new[] { 0.2f, 0.8f })
        {
            var wheel = Panel(car.Transform, "Wheel", new Color(0.05f, 0.05f, 0.06f));
            wheel.Shape = ImageShape.Circle;
            wheel.Rect.Place(new Vector2(x, 1f), new Vector2(46f, 46f), new Vector2(0f, 20f));
        }
        _car = car.Transform;

        Label(video.Transform, "Headline", "TARMARIS TURBO TYRES", 44f, new Vector2(0.5f, 0f), new Vector2(900f, 60f), new Vector2(0f, 60f), bold: true);
        Label(video.Transform, "Tagline", "Grip the city. Own the night.", 26f, new Vector2(0.5f, 0f), new Vector2(900f, 40f), new Vector2(0f, 120f));

        var track = Panel(backdrop.Transform, "Progress Track", new Color(1f, 1f, 1f, 0.18f));
        // The video reaches 270 below the centre (half of 540), so 290 puts the bar 20 under its
        // edge.
        track.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(960f, 8f), new Vector2(0f, 290f));
        Progress = Panel(track.Transform, "Progress", new Color(0.98f, 0.78f, 0.2f));
        Progress.Rect.Stretch();
        Progress.FillMethod = FillMethod.Horizontal;

        Countdown = Label(backdrop.Transform, "Countdown", "", 26f, new Vector2(1f, 0f), new Vector2(320f, 44f), new Vector2(-40f, 30f), bold: true);
        Label(backdrop.Transform, "Hint", "Watch to the end to earn your reward", 20f, new Vector2(0.5f, 1f), new Vector2(700f, 34f), new Vector2(0f, -36f));

        var skip = Panel(backdrop.Transform, "Skip", new Color(1f, 1f, 1f, 0.16f));
        skip.Shape = ImageShape.RoundedRectangle;
        skip.CornerRadius = 16f;
        skip.Rect.Place(new Vector2(1f, 1f), new Vector2(150f, 56f), new Vector2(-40f, -30f));
        SkipButton = skip.GameObject.AddComponent<Button>();
        SkipButton.OnClick.AddListener(Skip, this);
        Label(skip.Transform, "Text", SkipText, 24f, new Vector2(0.5f, 0.5f), new Vector2(150f, 56f), Vector2.Zero, bold: true);
    }

    private Image Panel(Transform parent, string name, Color color)
    {
        var go = Host.CreateObject(name, parent);
        go.AddComponent<RectTransform>();
        return go.AddComponent<Image>(i => i.Color = color);
    }

    private Text Label(Transform parent, string name, string value, float size, Vector2 anchor, Vector2 box, Vector2 offset, bool bold = false)
    {
        var go = Host.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Place(anchor, box, offset);
        return go.AddComponent<Text>(t => { t.Value = value; t.FontSize = size; t.Bold = bold; t.Color = Color.White; });
    }

    protected override void Update()
    {
        // Finish has already run, so a removal still pending must not redraw.
        if (IsFinished) return;
        Refresh();
        if (Remaining <= 0f) Finish(true);
    }

    private void Refresh()
    {
        var left = Remaining;
        // Rounds up, so 4.2 s left reads "Reward in 5" and 0 shows only at the end.
        if (Countdown is not null) Countdown.Value = "Reward in " + MathF.Ceiling(left).ToString(CultureInfo.InvariantCulture);
        // A zero duration counts as complete, which avoids dividing by zero.
        var share = Duration > 0f ? 1f - left / Duration : 1f;
        if (Progress is not null) Progress.FillAmount = share;
        // With 2 s of 5 left the share is 0.6 and x is -230 + 720 = 490; the whole run goes from
        // -230 to 970 across the 960-wide frame. The -150 repeats the height given in Build, so
        // change both together.
        if (_car?.GameObject.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = new Vector2(-230f + share * 1200f, -150f);
    }

    /// <summary>Ends the video early: the callback hears that it was not watched to the end.</summary>
    public void Skip() => Finish(false);

    private void Finish(bool watched)
    {
        var done = _done;
        if (done is null) return;
        // Cleared before the destroy and the callback, so the OnDestroy that follows finds nothing
        // left to report.
        _done = null;
        if (_pausedAudio)
        {
            Host.Audio.Paused = false;
            _pausedAudio = false;
        }
        Host.Destroy(GameObject);
        // Comes last, so the handler runs with audio restored and this screen already finished.
        done(watched);
    }

    /// <summary>
    /// Covers removal from outside, such as a scene change: audio resumes and the callback hears
    /// false. After a normal end it does nothing.
    /// </summary>
    protected override void OnDestroy() => Finish(false);
}
