namespace Zestora.Testing;

/// <summary>One run as the run lab reports it: "LEVEL:SEED:PROFILE", its record in base64, and what it scored live and replayed in the lab's own process.</summary>
public sealed record LabRun(string Run, string Record, int Frames, int Score, string Board, int ReplayScore, string ReplayBoard, bool Replayed);
