namespace Arena.Game.Remote;

/// <summary>A listener told once that the outside services may be used.</summary>
public delegate void OnInit();
