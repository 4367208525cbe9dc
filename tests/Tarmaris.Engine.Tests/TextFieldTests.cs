/*
 * Drives text fields through simulated key states and typed characters, then checks text, caret,
 * selection, clipboard and focus. Input is only recorded when set and acted on in the next step,
 * so the Type and Press helpers step the host themselves. The test framework creates a new
 * instance for each test, which gives each one a fresh host, canvas and clipboard string. Control
 * builds a widget on the canvas or under a given parent, and FocusedField builds on it for tests
 * that need a single field.
 */
using System.Numerics;

namespace Tarmaris.Engine.Tests;

/// <summary>A text field edited from the keyboard as on any desktop: caret, selection, clipboard, repeat, Tab, Enter, Escape.</summary>
public class TextFieldTests
{
    private readonly GameHost _host = TestHost.Create();
    private readonly Canvas _canvas;
    /// <summary>
    /// Held as a plain string so that a test can both seed it and inspect it.
    /// </summary>
    private string _clipboard = "";

    public TextFieldTests()
    {
        var go = _host.CreateObject("Canvas");
        go.AddComponent<RectTransform>();
        _canvas = go.AddComponent<Canvas>();
        // Both hooks use the field at the time of the call, so text assigned later in a test is
        // what the next paste sees.
        _host.App.ReadClipboard = () => _clipboard;
        _host.App.WriteClipboard = t => _clipboard = t;
    }

    /// <summary>
    /// The anchor is the parent's zero corner, so the position counts from there. Without a parent
    /// the control goes straight on the canvas.
    /// </summary>
    private T Control<T>(string name, Vector2 at, Vector2 size, Transform? parent = null) where T : Component, new()
    {
        var go = _host.CreateObject(name, parent ?? _canvas.Transform);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, size, at);
        go.AddComponent<Image>();
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Queues the whole string first, so all of it arrives in a single frame.
    /// </summary>
    private void Type(string text)
    {
        foreach (var c in text) _host.Input.AddText(c);
        _host.Step(0.016f);
    }

    /// <summary>Presses the keys together for one frame, then lets go.</summary>
    private void Press(params Key[] keys)
    {
        // Modifier and key go down before the same step, so they are seen as one combination. The
        // released frame makes a following Press of the same key count as new and keeps it from
        // repeating.
        foreach (var k in keys) _host.Input.SetKey(k, true);
        _host.Step(0.016f);
        foreach (var k in keys) _host.Input.SetKey(k, false);
        _host.Step(0.016f);
    }

    /// <summary>
    /// Focus comes before typing because text goes to the focused field. Afterwards the caret
    /// stands behind the last letter.
    /// </summary>
    private InputField FocusedField(string text = "")
    {
        var field = Control<InputField>("Field", new Vector2(10, 10), new Vector2(300, 40));
        field.Focus();
        if (text.Length > 0) Type(text);
        return field;
    }

    [Fact]
    public void The_caret_moves_by_letters_words_and_to_either_end_and_typing_goes_where_it_is()
    {
        var field = FocusedField("red car");
        Press(Key.Home);
        Type("A ");
        Assert.Equal(("A red car", 2), (field.Text, field.CaretPosition));
        // End puts the caret at 9 and two steps left at 7, between "c" and "a", where the X goes
        // in.
        Press(Key.End);
        Press(Key.Left);
        Press(Key.Left);
        Type("X");
        Assert.Equal("A red cXar", field.Text);
        // A word step goes to the start of "cXar", index 6. Delete then removes the "c" ahead of
        // the caret, and Ctrl+Backspace removes "red " behind it, leaving the caret at 2.
        Press(Key.LeftControl, Key.Left);
        Assert.Equal(6, field.CaretPosition);
        Press(Key.Delete);
        Assert.Equal("A red Xar", field.Text);
        Press(Key.LeftControl, Key.Backspace);
        Assert.Equal(("A Xar", 2), (field.Text, field.CaretPosition));
    }

    [Fact]
    public void Shift_selects_and_typing_replaces_the_selection_within_the_limit()
    {
        var field = FocusedField("garage");
        field.CharacterLimit = 8;
        Press(Key.LeftShift, Key.Left);
        Press(Key.LeftShift, Key.Left);
        Assert.Equal("ge", field.SelectedText);
        // Without the selection "gara" remains, so the limit of 8 leaves room for four characters,
        // "es a"; the rest is dropped.
        Type("es and more");
        // The selection's two letters make room: eight in all.
        Assert.Equal("garaes a", field.Text);
        // The caret is at the end, so this selects the whole text and one Backspace empties the
        // field.
        Press(Key.LeftShift, Key.Home);
        Press(Key.Backspace);
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void Select_all_copy_and_paste_go_through_the_clipboard_on_one_line_and_a_password_is_never_copied()
    {
        var field = FocusedField("Ankara");
        Press(Key.LeftControl, Key.A);
        Press(Key.LeftControl, Key.C);
        Assert.Equal("Ankara", _clipboard);
        _clipboard = "Иван\nΔημήτρης";
        // Everything is still selected after the copy, so the paste replaces it. The line break
        // arrives as a space.
        Press(Key.LeftControl, Key.V);
        Assert.Equal("Иван Δημήτρης", field.Text);

        field.ContentType = InputContentType.Password;
        Press(Key.LeftControl, Key.A);
        // Cut on a password does nothing: the clipboard keeps its line break, which shows it was
        // not written, and the text stays.
        Press(Key.LeftControl, Key.X);
        Assert.Equal("Иван\nΔημήτρης", _clipboard);
        Assert.Equal("Иван Δημήτρης", field.Text);
    }

    [Fact]
    public void A_held_backspace_repeats_after_a_moment_like_a_desktop_key()
    {
        var field = FocusedField("abcdefghijklmnopqrstuvwxyz");
        // The key stays down across the steps. The first frame deletes one of 26 letters, and
        // about 0.3 s later no repeat has begun.
        _host.Input.SetKey(Key.Backspace, true);
        _host.Step(0.016f);
        Assert.Equal(25, field.Text.Length);
        _host.StepSeconds(0.3f, 0.016f);
        Assert.Equal(25, field.Text.Length);
        _host.StepSeconds(0.5f, 0.016f);
        _host.Input.SetKey(Key.Backspace, false);
        _host.Step(0.016f);
        // The range asks for 3 to 20 repeated deletions, so the exact delay and rate may change
        // without breaking the test.
        Assert.InRange(field.Text.Length, 5, 22);
    }

    [Fact]
    public void Tab_goes_to_the_next_field_in_reading_order_and_Enter_presses_the_forms_button()
    {
        // Created first but placed lower than the email field, so Tab has to follow position and
        // not creation order.
        var password = Control<InputField>("Password", new Vector2(10, 70), new Vector2(300, 40));
        var email = Control<InputField>("Email", new Vector2(10, 10), new Vector2(300, 40));
        var login = Control<Button>("Login", new Vector2(10, 130), new Vector2(100, 40));
        var pressed = new List<string>();
        // Reads both fields at the moment of the click, so the entry shows what a form would send.
        login.OnClick.AddListener(() => pressed.Add(email.Text + "/" + password.Text));
        email.SubmitButton = password.SubmitButton = login;

        email.Focus();
        Type("a@b.c");
        Press(Key.Tab);
        Assert.Same(password, _host.Ui.Focused);
        Type("secret");
        Press(Key.LeftShift, Key.Tab);
        Assert.Same(email, _host.Ui.Focused);
        Press(Key.Tab);
        // Enter in the password field presses its SubmitButton once and also ends the focus.
        Press(Key.Enter);
        Assert.Equal(new[] { "a@b.c/secret" }, pressed);
        Assert.Null(_host.Ui.Focused);
    }

    [Fact]
    public void Escape_presses_the_close_button_of_the_window_on_top_only()
    {
        var lower = Control<Image>("Lower", new Vector2(0, 0), new Vector2(600, 400));
        // Created after Lower under the same canvas, which puts it on top.
        var upper = Control<Image>("Upper", new Vector2(50, 50), new Vector2(400, 300));
        var closeLower = Control<Button>("CloseLower", new Vector2(550, 0), new Vector2(40, 40), lower.Transform);
        var closeUpper = Control<Button>("CloseUpper", new Vector2(350, 0), new Vector2(40, 40), upper.Transform);
        // Marks the buttons that Escape may press.
        closeLower.IsCancel = closeUpper.IsCancel = true;
        closeLower.OnClick.AddListener(() => lower.GameObject.SetActive(false));
        closeUpper.OnClick.AddListener(() => upper.GameObject.SetActive(false));
        var field = Control<InputField>("Field", new Vector2(10, 10), new Vector2(200, 40), upper.Transform);
        field.Focus();

        // One Escape both closes the upper window and clears the focus of the field inside it; the
        // field does not use up the key.
        Press(Key.Escape);
        Assert.False(upper.GameObject.ActiveSelf);
        Assert.True(lower.GameObject.ActiveSelf);
        Assert.Null(_host.Ui.Focused);
        // With the upper window inactive, the lower one is now on top and its button gets the key.
        Press(Key.Escape);
        Assert.False(lower.GameObject.ActiveSelf);
    }
}
