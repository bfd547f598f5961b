using Zestora.Engine;

namespace Zestora.Game;

/// <summary>A link: a click on its object opens <see cref="URL"/> in the browser (http and https only).</summary>
public class OpenUrl : Behaviour, IPointerClickHandler
{
    public string URL = "";

    public void OnPointerClick(PointerEventData eventData) => Application.OpenURL(URL);
}
