namespace Flingfall.Game;

/// <summary>A stored score: the best height ("lastScore", shared with the block game) or the astronaut total.</summary>
public sealed class Score
{
    public float amount;

    public Score() { }

    public Score(float amount) => this.amount = amount;
}
