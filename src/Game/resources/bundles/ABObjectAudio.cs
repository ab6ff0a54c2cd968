namespace Nebrix.Content;

/// <summary>A sound's own bundle: holds its clip when the first asset is one.</summary>
public sealed class ABObjectAudio : ABObject
{
    public AudioClip? m_audioClip;

    protected override object? heldAsset => m_audioClip;

    public ABObjectAudio(AssetBundle ab, string key)
    {
        type = Type.Audio;
        var names = ab.GetAllAssetNames();
        m_audioClip = names.Length > 0 ? ab.LoadAsset(names[0]) as AudioClip : null;
        Init(ab, key);
    }

    public override void release()
    {
        dropAsset(m_audioClip);
        m_audioClip = null;
        base.release();
    }
}
