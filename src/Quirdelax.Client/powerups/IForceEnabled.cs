namespace Quirdelax.Client.PowerUps;

/// <summary>A power-up that a hidden switch can keep usable whatever its rules say.</summary>
public interface IForceEnabled
{
    void ForceEnable();
}
