using Quirdelax.Client.Ui;

namespace Quirdelax.Client.Definitions;

/// <summary>The word screen's back action (the back key, the arrow, the edge swipe): the controller decides.</summary>
public sealed class RoundBack(WordBoardController controller) : BackGestureBehaviour
{
    public override void OnBack() => controller.OnBack();

    public override void OnPreviousScreen() => controller.OnBack();
}
