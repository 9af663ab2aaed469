namespace Zorvat.GameUI;

/// <summary>A full-screen panel shown through the panel stack.</summary>
public interface IPanel
{
    void Init();
    void Init(object obj);
    void Close();
    void Hide();
    void Show();
}

/// <summary>A world HUD the main HUD may close with the others.</summary>
public interface IHUD
{
    void Close();
}
