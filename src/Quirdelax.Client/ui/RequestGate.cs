using Quirdelax.Toolkit.Controls;

namespace Quirdelax.Client.Ui;

/// <summary>
/// One request at a time from a group of controls: from the press that sends it until its answer (or its
/// failure) the group's controls are disabled, so a double press, or a press on a sibling, sends nothing more.
/// Each control gets back the state it had before.
/// </summary>
public sealed class RequestGate(Func<IEnumerable<Button>> controls)
{
    public RequestGate(params Button[] controls) : this(() => controls) { }

    /// <summary>Whether a request is on its way.</summary>
    public bool Busy { get; private set; }

    /// <summary>Sends <paramref name="request"/> unless one is on its way; false when it was not sent.</summary>
    public async Task<bool> Send(Func<Task> request)
    {
        if (Busy) return false;
        Busy = true;
        var held = controls().Where(c => c.Enabled).ToList();
        foreach (var control in held) control.Enabled = false;
        try
        {
            await request();
            return true;
        }
        finally
        {
            Busy = false;
            foreach (var control in held) control.Enabled = true;
        }
    }
}
