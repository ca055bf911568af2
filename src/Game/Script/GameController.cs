using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>The lesson controller: the selected letter, mode and difficulty, and the lesson ladder.</summary>
public partial class GameController : Behaviour
{
    public enum LetterType { Hebrew = 0, Uppercase = 1, Lowercase = 2, Number = 3 }

    public enum LearningMode { Video = 0, Learn = 1, Excercise = 2 }

    public enum DifficultyLevel { Easy = 0, Medium = 1, Hard = 2 }
}
