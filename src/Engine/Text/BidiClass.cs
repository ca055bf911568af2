namespace LetterTrail.Engine.Typography;

/// <summary>Bidirectional character types (the subset without explicit embeddings).</summary>
public enum BidiClass : byte { L, R, AL, EN, ES, ET, AN, CS, NSM, BN, B, S, WS, ON }
