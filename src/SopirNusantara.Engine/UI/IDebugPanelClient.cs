namespace SopirNusantara.Engine.UI;

/// <summary>Something that draws immediate-mode buttons on the debug panel in every UI pass.</summary>
public interface IDebugPanelClient
{
    /// <summary>Runs once per rendered frame, after the UI is drawn; call <see cref="DebugPanel.Button"/> here.</summary>
    void OnDebugPanel(DebugPanel panel);
}
