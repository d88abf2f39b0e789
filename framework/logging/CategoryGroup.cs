namespace Ambrel.FilteredLogger;

/// <summary>A named list of categories; the two flags only steer the configuration tools.</summary>
[Serializable]
public sealed class CategoryGroup
{
    public bool disableNameChanges;
    public bool disableCategoriesChanges;
    public string name = "New Group";
    public List<CategoryConfig> categories = new();

    public CategoryGroup()
    {
    }

    public CategoryGroup(string name, bool lockCategories)
    {
        this.name = name;
        disableNameChanges = true;
        disableCategoriesChanges = lockCategories;
    }
}
