namespace Nebrix.Gui;

public enum PointMesh_type { sphere = 0 }

/// <summary>Base of the meshes made of many small point objects.</summary>
public class PointMesh : Behaviour
{
    protected PointMesh_type m_type;

    /// <summary>Not given by any mesh kind yet: logged, and the first kind returned.</summary>
    public virtual PointMesh_type Get_type()
    {
        Log.Error("PointMesh.Get_type not implemented " + GetType().Name);
        return default;
    }
}

/// <summary>Edit aids of a <see cref="PointAnim"/> template; no behaviour.</summary>
public class PointAnimEdit : Behaviour
{
}
