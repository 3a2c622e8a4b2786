using Fretwork.Engine;

namespace GuitarGame.Game;

/// <summary>One reserve of <see cref="NotesPool"/>: the template of a note kind and how many to make at start.</summary>
public sealed class NotePoolElement
{
    public Template prefab;
    public int initPoolSize;

    public NotePoolElement() { }

    public NotePoolElement(Template prefab, int initPoolSize)
    {
        this.prefab = prefab;
        this.initPoolSize = initPoolSize;
    }
}
