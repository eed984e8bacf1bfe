namespace LaneBrawler.Engine.Rendering;

/// <summary>
/// A drawn thing's list of material slots: read one slot, or copy the list out, change it and assign it back
/// (the assignment repaints). Reading <see cref="Materials"/> gives a copy; <see cref="MaterialAt"/> does not.
/// </summary>
public interface IMaterialSlots
{
    int MaterialCount { get; }
    Material MaterialAt(int slot);
    Material[] Materials { get; set; }
}
