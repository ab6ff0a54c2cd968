/// <summary>Base of every screen and dialog (stand-in with the virtual operations only).</summary>
public class UIBase : Behaviour
{
    public virtual void Close() { }
    public virtual void OnBeforeShow() { }
    public virtual void OnAfterShow() { }
    public virtual void OnBeforeHide() { }
    public virtual void OnAfterHide() { }
    public virtual void OnRepeateTime() { }
    public virtual void OnBack() { }
}
