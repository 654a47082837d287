using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Ui.Coach;

/// <summary>
/// One coach mark: its text, the control it points at (null while there is none on screen), and what the player
/// does to go past it. <see cref="Arm"/> runs when the mark first shows and answers whether it has been done
/// since, so a state that was already true before the mark showed does not count. <see cref="PreferAbove"/> puts the
/// card over the control when there is room there (what lies under it is needed meanwhile).
/// </summary>
public sealed record CoachStep(string TextKey, Func<Element?> Target, Func<Func<bool>> Arm, bool PreferAbove = false);
