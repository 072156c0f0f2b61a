namespace Vexa;

/// <summary>The scene's surface service: default surface and the cached lookup from ground object to its entity.</summary>
public class GroundDetection : Singleton<GroundDetection>
{
    /// <summary>Used wherever no entity answers.</summary>
    public GroundConfig DefaultGroundConfig = new();

    /// <summary>Every object asked about, also those without an entity; never shrinks.</summary>
    readonly Dictionary<GameObject, IGroundEntity?> GroundsDictionary = new();

    /// <summary>The scene's default surface; creates the service from the settings' template when the scene has none.</summary>
    public static GroundConfig GetDefaultGroundConfig => (Instance ?? CreateService()).DefaultGroundConfig;

    /// <summary>The ground entity on <paramref name="obj"/>, or null; does not create the service.</summary>
    public static IGroundEntity? GetGroundEntity(GameObject obj)
    {
        var service = Instance;
        if (service is null)
        {
            Log.Error("Scene without GroundDetection");
            return null;
        }
        var entities = service.GroundsDictionary;
        if (entities.TryGetValue(obj, out var entity)) return entity;
        entity = obj.GetComponent<IGroundEntity>();
        entities.Add(obj, entity);
        return entity;
    }

    static GroundDetection CreateService()
    {
        var template = B.ResourcesSettings.DefaultGroundDetection;
        GroundDetection created;
        if (template is not null) created = Instantiate(template);
        else
        {
            Log.Error("Settings without DefaultGroundDetection, an empty one is used");
            created = new GameObject(nameof(GroundDetection)).AddComponent<GroundDetection>();
            // A blank surface has stiffness 0, which would take all grip from every tyre: keep the tyres as authored.
            created.DefaultGroundConfig.WheelStiffness = 1f;
        }
        Log.Info("GroundDetection has been created");
        // Inside a scene build the copy wakes later; until then it answers directly.
        return Instance ?? created;
    }
}
