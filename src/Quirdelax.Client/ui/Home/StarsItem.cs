/*
 * Turns a point count into three star pictures, starting from zero points; each SetSteps call sets
 * all three afresh.
 */
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Ui.Home;

/// <summary>Progress within a level in half stars: six points a level, the third star never full.</summary>
public sealed class StarsItem : Element
{
    public StarsItem()
    {
        Size = new(150, 44);
        Star1 = Add(new ImageView { Size = new(44, 44) });
        Star2 = Add(new ImageView { Size = new(44, 44), Position = new(52, 0) });
        Star3 = Add(new ImageView { Size = new(44, 44), Position = new(104, 0) });
        SetSteps(0);
    }

    public ImageView Star1 { get; }
    public ImageView Star2 { get; }
    public ImageView Star3 { get; }

    public void SetSteps(int level)
    {
        // Adding 6 before the second remainder keeps s within 0 to 5 for negative input too: -1
        // gives 5. A level of 9 gives 3, shown as full, half, empty.
        var s = ((level % 6) + 6) % 6;
        Star1.Picture = s switch { 0 => Pictures.StarEmpty, 1 => Pictures.StarHalf, _ => Pictures.StarFull };
        Star2.Picture = s switch { <= 2 => Pictures.StarEmpty, 3 => Pictures.StarHalf, _ => Pictures.StarFull };
        Star3.Picture = s == 5 ? Pictures.StarHalf : Pictures.StarEmpty;
    }
}
