namespace Engine.UI;

/// <summary>Marker of the canvas UI's event handler interfaces.</summary>
public interface IEventSystemHandler;
