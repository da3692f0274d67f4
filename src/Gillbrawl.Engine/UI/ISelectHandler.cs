namespace Gillbrawl.Engine.UI;

/// <summary>Becomes the selected object when pressed (input fields take the keyboard focus this way).</summary>
public interface ISelectHandler
{
    void OnSelect();
}
