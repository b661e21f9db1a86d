namespace Citywreck.Engine;

/// <summary>What the game runs on: touch controls read fingers on phones and the mouse elsewhere.</summary>
public enum RuntimePlatform { Desktop = 0, Android = 1, IOS = 2 }
