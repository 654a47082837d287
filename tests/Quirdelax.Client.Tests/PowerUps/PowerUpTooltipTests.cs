/*
 * Checks when a power-up button's tooltip comes and goes, first by pointer and then by keyboard,
 * on the headless host's clock. Shown has no game and no effect, so the text can only come from
 * what PowerUp provides for its id. The result is read from the TooltipLayer in the root.
 */
using System.Numerics;
using Quirdelax.Client.PowerUps;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Controls;
using InputKey = Quirdelax.Toolkit.Input.Key;

namespace Quirdelax.Client.Tests.PowerUps;

/// <summary>A power-up button tells what it is when the pointer rests on it or the keyboard's focus reaches it.</summary>
public sealed class PowerUpTooltipTests : ClientTest
{
    private sealed class Shown() : PowerUp(PowerUpIds.AddTime, "+30")
    {
        public override Game? GetGame() => null;
        public override string GetAnalyticsName() => "used_probe";
        public override void OnRefresh() { }
        protected override void Apply(string? data) { }
    }

    private readonly UiSession ui = new();

    protected override TestClient Client => ui;

    private TooltipLayer Layer => ui.Ui.Root.Children.OfType<TooltipLayer>().Single();

    [Fact]
    public void Resting_on_the_button_or_tabbing_to_it_shows_its_name_price_and_what_it_does()
    {
        var powerUp = ui.Ui.Root.Add(new Shown { Position = new(400, 800) });
        ui.Ui.Step();
        var centre = powerUp._button.WorldRect.Center;
        var expected = "More time · 10 coins\nAdds extra seconds to the round clock.";

        ui.Ui.Input.PointerMove(centre);
        // Half the delay and then a full one make one and a half, so the tooltip must be missing
        // at the first check and present at the second.
        ui.Ui.Advance(TooltipLayer.DelaySeconds / 2);
        Assert.Null(Layer.Shown); // not yet: the pointer is passing by
        ui.Ui.Advance(TooltipLayer.DelaySeconds);
        Assert.Equal(expected, Layer.Shown);

        // Hiding takes a single frame, with no delay. The pointer then stays away from the button,
        // so the later tooltip can only be due to the focus.
        ui.Ui.Input.PointerMove(new Vector2(20, 20));
        ui.Ui.Step();
        Assert.Null(Layer.Shown);

        ui.Ui.Key(InputKey.Tab); // the keyboard's way to the button
        ui.Ui.Advance(TooltipLayer.DelaySeconds + 0.1);
        Assert.Same(powerUp._button, ui.Ui.Root.Focus);
        Assert.Equal(expected, Layer.Shown);
    }
}
