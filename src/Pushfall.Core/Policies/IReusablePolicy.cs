namespace Pushfall.Core.Policies;

/// <summary>
/// A policy that can start over with a new seed, playing from then on exactly as a new one made with that seed would,
/// so that a simulator thread keeps one from level to level instead of making one per level.
/// </summary>
public interface IReusablePolicy : IPolicy
{
    /// <summary>Plays from now on as <c>Policy.Create(Name, seed)</c> would.</summary>
    void Reseed(int seed);
}
