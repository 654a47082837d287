using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Ui;

/// <summary>Switches configured groups of elements on and off together (my turn / their turn, running / finished round).</summary>
public sealed class ObjectToggler
{
    public sealed record TogglableObject(Element Object, bool Toggle);

    public List<TogglableObject> togglableObjects { get; } = [];

    public ObjectToggler Add(Element element, bool toggle)
    {
        togglableObjects.Add(new TogglableObject(element, toggle));
        return this;
    }

    /// <summary>Shows the objects configured true and hides the others.</summary>
    public void Toggle() => ToggleState(true);

    /// <summary>Shows the objects whose setting equals <paramref name="state"/> and hides the others.</summary>
    public void ToggleState(bool state)
    {
        foreach (var item in togglableObjects) item.Object.Visible = item.Toggle == state;
    }
}
