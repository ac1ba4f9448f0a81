using System.Globalization;
using System.Numerics;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>A modal message with a header, a body and one or more buttons; used once, destroyed on close.</summary>
public sealed class AlertDialog : Dialog
{
    public delegate void Callback(int buttonIndex);

    public Template<Button> AlertButton = null!;
    public SceneObject ButtonPanel = null!;
    public Template<SceneObject> SeparatorPanel = null!;
    public Color DefaultButtonTextColor;
    public Text HeaderText = null!;
    public Text StaticBodyText = null!;
    public Text ScrollingBodyText = null!;
    public SceneObject ScrollView = null!;

    private Callback? _callback;
    private int _buttonCount;
    private readonly List<SceneObject> _buttons = new();
    // The default button until a key moves the focus; its mark shows from then on.
    private int _focus;

    /// <summary>The button a bound timer key answers with, or null; the reset question sets it.</summary>
    public Func<KeyAction, int?>? BoundKeyAnswer;

    public void Show(string header, string body, string[]? buttons = null, Callback? callback = null)
    {
        HeaderText.Value = header;
        FitToBodyText(body);
        if (callback is not null) _callback = callback;
        if (buttons is not { Length: > 0 }) buttons = [this.Services().Texts.GetString("BUTTON_OK")];
        var n = buttons.Length;
        for (var i = 0; i < n; i++) AddButton(i, n, buttons[i]);
        _buttonCount = n;
        var screens = this.Services().Screens;
        // The question takes the keyboard: a field being typed in under it ends its edit, so Enter answers the question.
        screens.Player.Events.SetFocus(null);
        screens.RegisterAlertDialog(this);
    }

    private void AddButton(int i, int n, string label)
    {
        var button = AlertButton.Instantiate(ButtonPanel);
        var obj = button.Owner;
        obj.Name = i.ToString(CultureInfo.InvariantCulture);
        var text = obj.FindChild(ChildNames.LabelText)!.GetComponent<Text>()!;
        text.Value = label;
        var x = 1f / n * i;
        var t = obj.Transform;
        t.AnchorMin = new Vector2(x, t.AnchorMin.Y);
        t.AnchorMax = new Vector2(1f / n + x, t.AnchorMax.Y);
        if (i == 0) text.Color = DefaultButtonTextColor;
        button.OnClick.AddListener(() => OnClickButton(obj));
        _buttons.Add(obj);
        if (i > 0) AddSeparator(x);
    }

    private void AddSeparator(float x)
    {
        var t = SeparatorPanel.Instantiate(ButtonPanel).Transform;
        t.AnchorMin = new Vector2(x, t.AnchorMin.Y);
        t.AnchorMax = new Vector2(x, t.AnchorMax.Y);
    }

    /// <summary>Shows the body statically when it fits the scroll area's height, else scrolling.</summary>
    public void FitToBodyText(string body)
    {
        StaticBodyText.Owner.SetActive(true);
        StaticBodyText.Value = body;
        LayoutRebuilder.ForceRebuildLayoutImmediate(StaticBodyText.RectTransform);
        if (StaticBodyText.RectTransform.Rect.Height > ScrollView.Transform.Rect.Height)
        {
            ScrollingBodyText.Value = body;
            ScrollView.SetActive(true);
            StaticBodyText.Owner.SetActive(false);
        }
        else
        {
            ScrollView.SetActive(false);
        }
    }

    /// <summary>A button was pressed: its name is its index.</summary>
    public void OnClickButton(SceneObject pressed)
    {
        _callback?.Invoke(int.Parse(pressed.Name, CultureInfo.InvariantCulture));
        Close();
    }

    /// <summary>Enter takes the focused button (the default one at first); Tab, Shift+Tab, Left and Right move the focus.</summary>
    public override bool OnKey(KeyInput key)
    {
        if (!key.Down || _buttons.Count == 0) return false;
        var step = key.Key switch
        {
            Key.Tab => key.Modifiers.HasFlag(KeyModifiers.Shift) ? -1 : 1,
            // Up and down scroll a long body; the buttons stand side by side.
            Key.Right => 1,
            Key.Left => -1,
            _ => 0,
        };
        if (step != 0)
        {
            MoveFocus(step);
            return true;
        }
        if (key.Key != Key.Enter || key.Repeat) return false;
        OnClickButton(_buttons[_focus]);
        return true;
    }

    private void MoveFocus(int step)
    {
        FocusMark(_focus)?.SetActive(false);
        _focus = (_focus + step + _buttons.Count) % _buttons.Count;
        FocusMark(_focus)?.SetActive(true);
    }

    private SceneObject? FocusMark(int index) => _buttons[index].FindChild(ChildNames.FocusMark);

    /// <summary>The index of the button the keys have the focus on.</summary>
    public int FocusedButton => _focus;

    /// <summary>Answers with the button a bound timer key stands for; false when the key does not answer this alert.</summary>
    public bool AnswerByBoundKey(KeyAction action)
    {
        if (BoundKeyAnswer?.Invoke(action) is not { } index || index < 0 || index >= _buttons.Count) return false;
        OnClickButton(_buttons[index]);
        return true;
    }

    /// <summary>The back key answers as the last button would.</summary>
    public override void OnClickAndroidBackButton()
    {
        _callback?.Invoke(_buttonCount - 1);
        Close();
    }

    public int ButtonCount => _buttonCount;
}
