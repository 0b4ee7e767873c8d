namespace Jabbo.Engine;

/// <summary>A seeded source of draws in the shape of System.Random: a double in [0, 1) and an integer below a bound.</summary>
public interface IRandomGenerator
{
    double NextDouble();
    int Next(int maxExclusive);
}
