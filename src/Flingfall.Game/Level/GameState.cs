/*
 * Level phases and completion rewards; GameOver is set by winning and losing alike.
 */
namespace Flingfall.Game;

public enum GameState { Prepare = 0, Playing = 1, GameOver = 2 }

public enum CompletionReward { None = 0, Character = 1 }
