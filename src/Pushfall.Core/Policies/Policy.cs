namespace Pushfall.Core.Policies;

/// <summary>The policies by name: which exist, which plays best, and how to make one.</summary>
public static class Policy
{
    /// <summary>The name of the policy that plays best, the one autoplay and the hint use.</summary>
    public const string Strongest = DeepPolicy.PolicyName;

    /// <summary>Every policy's name, weakest first.</summary>
    public static IReadOnlyList<string> Names { get; } = [RandomPolicy.PolicyName, GreedyPolicy.PolicyName, ExpectimaxPolicy.PolicyName, DeepPolicy.PolicyName];

    /// <summary>True when <paramref name="name"/> names a policy (names are lower case).</summary>
    public static bool Exists(string name) => Names.Contains(name);

    /// <summary>A new policy of that name whose own randomness starts from <paramref name="seed"/>.</summary>
    public static IPolicy Create(string name, int seed) => name switch
    {
        RandomPolicy.PolicyName => new RandomPolicy(seed),
        GreedyPolicy.PolicyName => new GreedyPolicy(seed),
        ExpectimaxPolicy.PolicyName => new ExpectimaxPolicy(seed),
        DeepPolicy.PolicyName => new DeepPolicy(seed),
        _ => throw new ArgumentException($"no policy is called '{name}' (there are {string.Join(", ", Names)})", nameof(name)),
    };
}
