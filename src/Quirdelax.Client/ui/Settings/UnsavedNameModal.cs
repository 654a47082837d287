using Quirdelax.Client.Core;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Settings;

/// <summary>
/// Leaving the settings with a typed name not yet saved: save it and leave, discard it and leave, or keep
/// editing (also the back key's answer).
/// </summary>
public sealed class UnsavedNameModal : BaseModal
{
    private Action? onSave;
    private Action? onDiscard;
    private Action? onKeepEditing;

    public static UnsavedNameModal Init(ClientSession session, Action save, Action discard, Action keepEditing) =>
        Open(session, new UnsavedNameModal
        {
            onSave = save, onDiscard = discard, onKeepEditing = keepEditing,
            Name = "unsaved name modal", RelativeSizeAxes = Axes.X, Size = new(1, 0),
        });

    protected override void OnAttached()
    {
        if (Children.Count > 0) return;
        var content = Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap });
        content.Add(Widgets.Title("unsaved_name_title"));
        content.Add(Widgets.Message("unsaved_name_text"));
        content.Add(Widgets.Button("save", () => Answer(onSave)));
        content.Add(Widgets.Button("discard", () => Answer(onDiscard), primary: false));
        // Named as a cancel button: the back key keeps editing.
        content.Add(Widgets.Button("keep_editing", () => Answer(onKeepEditing), primary: false).With(b => b.Name = "cancel"));
    }

    protected override void Start()
    {
        base.Start();
        UseSmallPopup();
    }

    private void Answer(Action? then)
    {
        Close();
        then?.Invoke();
    }
}
