/*
 * Builds blueprints from the catalog's soldier tokens and lets callers search them. The
 * constructor builds the list at once if the catalog is already there; otherwise it subscribes
 * InitBlueprints to the fetched signal. Until the list is built it is empty and FindBlueprint
 * returns null.
 */
using VeskCo.DI;
using VeskCo.Models;
using VeskCo.Playfab.Service;

namespace VeskCo.Osk.Managers;

/// <summary>The soldiers the catalog offers, one blueprint per soldier token, in catalog order; built once the catalog is fetched.</summary>
public sealed class CharacterBlueprintService : ICharacterBlueprintService
{
    private readonly IClientCatalogDataService _catalogDataService;
    private readonly CatalogDataFetchedSignal? _catalogDataFetchedSignal;
    private List<CharacterBlueprint> _blueprints = new();

    public CharacterBlueprintService(IClientCatalogDataService catalogDataService, CatalogDataFetchedSignal? catalogDataFetchedSignal = null)
    {
        _catalogDataService = catalogDataService ?? throw new ArgumentNullException(nameof(catalogDataService));
        _catalogDataFetchedSignal = catalogDataFetchedSignal;
        if (_catalogDataService.CatalogDataFetched)
            InitBlueprints();
        else
            _catalogDataFetchedSignal?.ListenTry(InitBlueprints);
    }

    public IReadOnlyList<CharacterBlueprint> Blueprints => _blueprints;

    public void InitBlueprints()
    {
        // Ends the subscription so that a later signal does not rebuild the list. When the
        // constructor calls this directly, none was made.
        _catalogDataFetchedSignal?.UnlistenTry(InitBlueprints);
        // ToList creates each blueprint once, so repeated searches return the same instances. The
        // list is replaced, not refilled, so a reference taken earlier from Blueprints keeps the
        // old content.
        _blueprints = _catalogDataService.GetCatalogItemsByClass(ClientCharacterService.SoldierTokenClass).Select(item => new CharacterBlueprint(item)).ToList();
    }

    public CharacterBlueprint? FindBlueprint(Func<CharacterBlueprint, bool> predicate) => _blueprints.FirstOrDefault(predicate);
}

/// <summary>The soldiers the catalog offers.</summary>
public interface ICharacterBlueprintService
{
    CharacterBlueprint? FindBlueprint(Func<CharacterBlueprint, bool> predicate);
}
