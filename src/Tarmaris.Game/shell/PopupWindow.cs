using System.Collections;
using Tarmaris.Engine;

namespace Tarmaris.Game.Shell;

/// <summary>
/// The banner queue: texts handed to <see cref="AddToQueue"/> are shown one at a time, in arrival order, in the
/// banner (the first child of this object), each with the "PopupAnimation" state and the notification sound.
/// A text stays until the banner's animator is back in an "Idle"-tagged state.
/// </summary>
public sealed class PopupWindow : Component
{
    public const string ShowState = "PopupAnimation";
    public const string IdleTag = "Idle";

    public static PopupWindow? Instance { get => CurrentHost.Get<PopupWindow>(); set => CurrentHost.Set(value); }

    public Text? popupText;
    public GameObject? window;
    public Animator? popupAnimator;
    public AudioSource? notificationAudio;

    private readonly Queue<string> popupQueue = new();
    private Routine? queueChecker;
    private bool started;

    /// <summary>Texts waiting behind the one on screen.</summary>
    public int Waiting => popupQueue.Count;

    /// <summary>True while a text is on screen.</summary>
    public bool IsShowing => queueChecker is { IsDone: false };

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        window = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
        popupAnimator = window?.GetComponent<Animator>();
        window?.SetActive(false);
        started = true;
        // Texts queued before the first run (or while switched off) show now.
        ResumeIfWaiting();
    }

    /// <summary>Queues a text for the banner; when the banner is idle it is on screen before this returns.</summary>
    public void AddToQueue(string text)
    {
        popupQueue.Enqueue(text ?? "");
        if (queueChecker is { IsDone: false }) return;
        queueChecker = null;
        ResumeIfWaiting();
    }

    private void ResumeIfWaiting()
    {
        // A switched-off holder keeps its texts; they show once it is back on.
        if (!started || popupQueue.Count == 0 || !IsActiveAndEnabled || queueChecker is { IsDone: false }) return;
        queueChecker = StartCoroutine(CheckQueue());
    }

    private void ShowPopup(string text)
    {
        window?.SetActive(true);
        if (popupText is not null) popupText.Value = text;
        popupAnimator?.Play(ShowState);
        notificationAudio?.Play();
    }

    private IEnumerator CheckQueue()
    {
        ShowPopup(popupQueue.Dequeue());
        yield return null;
        while (true)
        {
            if (popupAnimator is not null && !popupAnimator.CurrentState.IsTag(IdleTag))
            {
                yield return null;
                continue;
            }
            if (popupQueue.Count == 0) break;
            ShowPopup(popupQueue.Dequeue());
            yield return null;
        }
        window?.SetActive(false);
        queueChecker = null;
    }

    protected override void OnEnable() => ResumeIfWaiting();

    protected override void OnDisable()
    {
        // The engine stops the routine with a hidden object; clear it so the queue does not jam, and take the
        // banner down so it does not come back with a stale text.
        queueChecker?.Stop();
        queueChecker = null;
        window?.SetActive(false);
    }
}
