using WordSearch.Engine;

namespace Game;

/// <summary>Makes the button on its node click with a sound of its own when tapped.</summary>
public class AutoAudioBtn : Component, IPointerClickHandler
{
    public string AudioClipPath = "Audio/btndown";

    public void OnPointerClick(PointerEventData e) => AudioManager.Ins?.SfxPlayer.Play(AudioClipPath);
}
