using Fretwork.Engine;

namespace Audio;

/// <summary>Sounds loaded and unloaded together; its node carries the group's name.</summary>
public class AudioSoundsGroup : Behaviour
{
    private AudioSoundsGroupNames groupNameValue;

    /// <summary>The group's sounds in load order.</summary>
    public List<Sound> audioSourceList = new();

    /// <summary>Setting the name renames the node so the scene tree shows which group it is.</summary>
    public AudioSoundsGroupNames groupName
    {
        get => groupNameValue;
        set
        {
            groupNameValue = value;
            if (Node != null) Node.Name = value.ToString();
        }
    }
}
