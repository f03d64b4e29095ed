namespace Pushfall.Core.Policies;

/// <summary>Any legal move, drawn from a generator of its own: the floor every other policy must beat.</summary>
public sealed class RandomPolicy : IReusablePolicy
{
    /// <summary>The name it is picked by.</summary>
    public const string PolicyName = "random";

    private GameRandom random;

    /// <summary>A random player whose draws start from <paramref name="seed"/>.</summary>
    public RandomPolicy(int seed) => random = new GameRandom(seed);

    /// <inheritdoc />
    public void Reseed(int seed) => random = new GameRandom(seed);

    /// <inheritdoc />
    public string Name => PolicyName;

    /// <inheritdoc />
    public Move? Choose(Game game)
    {
        var legal = game.LegalMoves();
        return legal.Count == 0 ? null : legal[random.Range(0, legal.Count)];
    }
}
