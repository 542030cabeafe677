using Engine;

public sealed partial class UIManager
{
    /// <summary>Panel name to the instance last opened under it; hidden panels stay, destroyed ones leave.</summary>
    readonly Dictionary<string, SceneObject> dict = new(StringComparer.Ordinal);

    /// <summary>Panel name to its template; filled on first open, never emptied.</summary>
    readonly Dictionary<string, Document> templates = new(StringComparer.Ordinal);

    /// <summary>
    /// Opens the panel "UI/" + name on a layer and records it under name. With isSingle an instance already
    /// recorded is returned (re-shown, with its texts re-applied, when it was hidden). Null for a layer outside
    /// the four or a template that does not load.
    /// </summary>
    public SceneObject? ShowUI(EUILayer uiLayer, string name, bool isSingle)
    {
        if (isSingle && Recorded(name) is { } open)
        {
            if (!open.ActiveSelf)
            {
                open.SetActive(true);
                PlaceOnLayer(open);
                UpdateLocalization(open.Transform);
            }
            return open;
        }
        if (GetLayerObject(uiLayer) is not { } layer || !Alive(layer)) return null;
        if (GetTemplate(name) is not { } template) return null;
        var instance = Instantiate(template, layer.Transform);
        if (instance is null) return null;
        instance.Name = name;
        dict[name] = instance;
        PlaceOnLayer(instance);
        return instance;
    }

    Document? GetTemplate(string name)
    {
        if (templates.TryGetValue(name, out var cached)) return cached;
        if (string.IsNullOrEmpty(name) || AssetsMgr.Instance is not { } assets) return null;
        if (assets.LoadAssetSync<Document>(PanelFolder + name)?.AssetObject is not Document template)
        {
            Log.Error("ShowUI found no panel template: " + PanelFolder + name);
            return null;
        }
        templates[name] = template;
        return template;
    }

    /// <summary>The live instance recorded under name; a record whose object was destroyed elsewhere is dropped.</summary>
    SceneObject? Recorded(string? name)
    {
        if (name is null || !dict.TryGetValue(name, out var go)) return null;
        if (Alive(go)) return go;
        dict.Remove(name);
        return null;
    }

    /// <summary>Closes go through its record; an object that is not recorded is destroyed whatever hideOnly says.</summary>
    public void CloseUI(SceneObject? go, bool hideOnly)
    {
        if (go is null) return;
        foreach (var (name, recorded) in dict)
        {
            if (!ReferenceEquals(recorded, go)) continue;
            CloseUIByName(name, hideOnly);
            return;
        }
        if (Alive(go)) Destroy(go);
    }

    /// <summary>hideOnly: deactivates the recorded instance, which stays recorded; else destroys it and forgets it.</summary>
    public void CloseUIByName(string? name, bool hideOnly)
    {
        if (Recorded(name) is not { } go) return;
        if (hideOnly)
        {
            go.SetActive(false);
            return;
        }
        dict.Remove(name!);
        Destroy(go);
    }

    /// <summary>True when name is recorded and its instance is active by its own flag.</summary>
    public bool IsUIShow(string? name) => Recorded(name) is { ActiveSelf: true };

    public SceneObject? FindUIByName(string? name) => Recorded(name);

    /// <summary>Destroys every recorded instance and empties the record; layers and caches stay.</summary>
    public void DestroyAllUI()
    {
        foreach (var go in dict.Values)
        {
            if (Alive(go)) Destroy(go);
        }
        dict.Clear();
    }
}
