/*
 * Translates the interface's English texts by looking them up in one frozen table whose rows hold
 * the Russian, Turkish, Spanish, Portuguese and French wording. Attach and AttachFormatted serve
 * labels that stay on screen: they put a Language component holding six ready strings on the
 * label's object. InCurrentLanguage serves text composed at run time and returns one plain string
 * for the stored language code. The three share the same lookup and treat an unlisted text as
 * something to leave in English, not as an error. Numbers supplies the separators that
 * AttachFormatted uses when it fills in blanks, so a value is written to suit the language around
 * it. The table is built once, when the class is first used, and is only read after that.
 */
using System.Collections.Frozen;
using System.Globalization;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The game's texts in the five other languages, keyed by the English text the builders use.
/// A label whose text is listed here gets its own <see cref="Language"/>; names and numbers are
/// not listed and stay as they are. Keep each line short enough for its label.
/// </summary>
public static class Translations
{
    /// <summary>
    /// The key must match the builder's English text character for character, including line
    /// breaks, curly quotes and the two spaces in "CONTINUE  →"; rewording a caption on one side
    /// only makes the lookup miss, and the text stays English. Matching is ordinal, so case counts:
    /// "AIM" and "Aim" are separate rows with different Turkish texts, "NİŞAN" and "Nişan al". The
    /// values go in the order Russian, Turkish, Spanish, Portuguese, French, and since they are all
    /// strings, a swapped pair still compiles. Writing a key twice is not an error either: the
    /// later row replaces the earlier one.
    /// </summary>
    private static readonly FrozenDictionary<string, Words> s_table = new Dictionary<string, Words>
    {
        // Menu.
        ["They are hungry. So are you."] = new("Они голодны. Вы тоже.", "Onlar aç. Sen de.", "Tienen hambre. Tú también.", "Eles têm fome. Você também.", "Ils ont faim. Vous aussi."),
        ["SURVIVAL"] = new("ВЫЖИВАНИЕ", "HAYATTA KALMA", "SUPERVIVENCIA", "SOBREVIVÊNCIA", "SURVIE"),
        ["GUN RACE"] = new("ГОНКА ВООРУЖЕНИЙ", "SİLAH YARIŞI", "CARRERA DE ARMAS", "CORRIDA DE ARMAS", "COURSE AUX ARMES"),
        ["Graphics"] = new("Графика", "Grafik", "Calidad gráfica", "Qualidade gráfica", "Qualité graphique"),
        ["High"] = new("Высокая", "Yüksek", "Alta", "Alta", "Élevée"),
        ["Low"] = new("Низкая", "Düşük", "Baja", "Baixa", "Faible"),
        ["Volume"] = new("Громкость", "Ses", "Volumen", "Volume", "Volume"),
        ["Language"] = new("Язык", "Dil", "Idioma", "Idioma", "Langue"),
        ["Reset ad consent"] = new("Сброс согласия на рекламу", "Reklam iznini sıfırla", "Restablecer consentimiento", "Redefinir consentimento", "Réinitialiser le choix pub"),
        ["Quit"] = new("Выход", "Çıkış", "Salir", "Sair", "Quitter"),
        ["Which arena next?"] = new("Какая арена следующая?", "Sıradaki arena hangisi?", "¿Qué arena sigue?", "Qual arena é a próxima?", "Quelle arène ensuite ?"),
        ["Desert"] = new("Пустыня", "Çöl", "Desierto", "Deserto", "Désert"),
        ["Snow"] = new("Снега", "Kar", "Nieve", "Neve", "Neige"),
        ["Swamp"] = new("Болото", "Bataklık", "Pantano", "Pântano", "Marais"),
        ["Vote"] = new("Голосовать", "Oy ver", "Votar", "Votar", "Voter"),
        ["More games"] = new("Другие игры", "Diğer oyunlar", "Más juegos", "Mais jogos", "Plus de jeux"),
        ["Try our other games"] = new("Другие наши игры", "Diğer oyunlarımız", "Prueba nuestros otros juegos", "Conheça nossos outros jogos", "Nos autres jeux"),
        ["Open store"] = new("В магазин", "Mağazaya git", "Abrir tienda", "Abrir loja", "Boutique"),
        ["Close"] = new("Закрыть", "Kapat", "Cerrar", "Fechar", "Fermer"),

        // HUD.
        ["Kills"] = new("Убито", "Leş", "Bajas", "Abates", "Tués"),
        ["JUMP"] = new("ПРЫЖОК", "ZIPLA", "SALTAR", "PULAR", "SAUTER"),
        ["CLIMB"] = new("ЗАЛЕЗТЬ", "TIRMAN", "SUBIR", "SUBIR", "GRIMPER"),
        ["JETPACK"] = new("ДЖЕТПАК", "JETPACK", "JETPACK", "JETPACK", "JETPACK"),
        ["FLY"] = new("ПОЛЁТ", "UÇ", "VOLAR", "VOAR", "VOLER"),
        ["Monster"] = new("Монстр", "Canavar", "Monstruo", "Monstro", "Monstre"),
        ["Drag here to look around"] = new("Тяните, чтобы осмотреться", "Bakmak için sürükle", "Arrastra aquí para mirar", "Arraste aqui para olhar", "Glissez ici pour regarder"),
        ["Settings"] = new("Настройки", "Ayarlar", "Ajustes", "Configurações", "Paramètres"),
        ["Restart the arena in this language?"] = new("Перезапустить арену на этом языке?", "Arena bu dilde yeniden başlatılsın mı?", "¿Reiniciar la arena en este idioma?", "Reiniciar a arena neste idioma?", "Relancer l'arène dans cette langue ?"),
        ["Restart"] = new("Перезапустить", "Yeniden başlat", "Reiniciar", "Reiniciar", "Relancer"),
        ["Cancel"] = new("Отмена", "İptal", "Cancelar", "Cancelar", "Annuler"),
        ["Look speed"] = new("Скорость обзора", "Bakış hızı", "Velocidad de la vista", "Velocidade da visão", "Vitesse de la vue"),
        ["Play without ads"] = new("Играть без рекламы", "Reklamsız oyna", "Juega sin anuncios", "Jogue sem anúncios", "Jouer sans pub"),
        ["Videos keep the arena free.\nAn ad-free pass is on its way."] = new(
            "Арена бесплатна благодаря видеорекламе.\nСкоро появится пропуск без рекламы.",
            "Arena, videolar sayesinde ücretsiz.\nReklamsız paket yolda.",
            "Los vídeos mantienen la arena gratis.\nPronto habrá un pase sin anuncios.",
            "Os vídeos mantêm a arena grátis.\nUm passe sem anúncios vem aí.",
            "Grâce aux vidéos, l'arène reste gratuite.\nUn pass sans pub arrive bientôt."),
        ["OK"] = new("ОК", "Tamam", "Aceptar", "OK", "OK"),
        ["NO ADS"] = new("БЕЗ РЕКЛАМЫ", "REKLAMSIZ", "SIN ANUNCIOS", "SEM ANÚNCIOS", "SANS PUB"),
        ["What a hunt!"] = new("Вот это охота!", "Ne avdı ama!", "¡Menuda caza!", "Que caçada!", "Quelle chasse !"),
        ["Monsters down"] = new("Монстров повержено", "Avlanan canavar", "Monstruos abatidos", "Monstros abatidos", "Monstres abattus"),
        ["Enjoying the arena? A rating in the store helps us a lot."] = new("Нравится арена? Оцените нас в магазине.", "Arenayı sevdin mi? Mağazada bize puan ver.", "¿Te gusta la arena? Valóranos en la tienda.", "Gostando da arena? Avalie-nos na loja.", "L'arène vous plaît ? Notez-nous sur la boutique."),
        ["Continue"] = new("Продолжить", "Devam", "Continuar", "Continuar", "Continuer"),
        ["CONTINUE  →"] = new("ПРОДОЛЖИТЬ  →", "DEVAM  →", "CONTINUAR  →", "CONTINUAR  →", "CONTINUER  →"),
        ["You died"] = new("Вы погибли", "Öldün", "Has muerto", "Você morreu", "Vous êtes mort"),
        ["Your keys"] = new("Ваши клавиши", "Tuşların", "Tus teclas", "Suas teclas", "Vos touches"),
        ["Look"] = new("Обзор", "Bakış", "Mirar", "Olhar", "Regarder"),
        ["Walk"] = new("Ходьба", "Yürü", "Caminar", "Andar", "Marcher"),
        ["Switch to the kit"] = new("Перейти в набор", "Kit'e geç", "Cambiar al kit", "Ir para o kit", "Passer au kit"),
        ["Jetpack (after a video)"] = new("Джетпак (после видео)", "Jetpack (videodan sonra)", "Jetpack (tras un vídeo)", "Jetpack (após um vídeo)", "Jetpack (après une vidéo)"),
        ["Flight spell (after a video)"] = new("Чары полёта (после видео)", "Uçma büyüsü (videodan sonra)", "Vuelo mágico (tras un vídeo)", "Voo mágico (após um vídeo)", "Sort de vol (après une vidéo)"),
        ["Fire: aim at a monster"] = new("Огонь: наведите на монстра", "Ateş: canavara nişan al", "Disparo: apunta a un monstruo", "Tiro: mire num monstro", "Tir : visez un monstre"),
        ["Wait {0} s"] = new("Ждите {0} с", "{0} sn bekle", "Espera {0} s", "Aguarde {0} s", "Attendez {0} s"),
        ["{0} s"] = new("{0} с", "{0} sn", "{0} s", "{0} s", "{0} s"),
        ["Jetpack for {0} s: hold Space or J to fly"] = new("Джетпак на {0} с: держите Пробел или J, чтобы лететь", "{0} sn jetpack: uçmak için Boşluk ya da J'yi basılı tut", "Jetpack durante {0} s: mantén Espacio o J para volar", "Jetpack por {0} s: segure Espaço ou J para voar", "Jetpack pour {0} s : maintenez Espace ou J pour voler"),
        ["Flight spell until the round ends: walk (W) where you look to fly"] = new("Чары полёта до конца раунда: идите (W) туда, куда смотрите", "Tur bitene kadar uçma büyüsü: uçmak için baktığın yöne yürü (W)", "Vuelo mágico hasta el final de la ronda: camina (W) hacia donde miras", "Voo mágico até o fim da rodada: ande (W) para onde olha", "Sort de vol jusqu'à la fin de la manche : marchez (W) là où vous regardez"),
        ["Back in"] = new("Возрождение через", "Yeniden doğmaya kalan", "Reapareces en", "Renascendo em", "Réapparition dans"),

        // Weapons and the gun race.
        ["FLY SPELL"] = new("ЧАРЫ ПОЛЁТА", "UÇMA BÜYÜSÜ", "VUELO MÁGICO", "VOO MÁGICO", "SORT DE VOL"),
        ["FIRE"] = new("ОГОНЬ", "ATEŞ", "FUEGO", "FOGO", "FEU"),
        ["AIM"] = new("ПРИЦЕЛ", "NİŞAN", "MIRA", "MIRA", "VISER"),
        ["GUNS"] = new("ОРУЖИЕ", "SİLAHLAR", "ARMAS", "ARMAS", "ARMES"),
        ["Choose your gun"] = new("Выберите оружие", "Silahını seç", "Elige tu arma", "Escolha sua arma", "Choisissez votre arme"),
        ["Take"] = new("Взять", "Al", "Tomar", "Pegar", "Prendre"),
        ["NEW GUN"] = new("НОВОЕ ОРУЖИЕ", "YENİ SİLAH", "NUEVA ARMA", "NOVA ARMA", "NOUVELLE ARME"),
        ["Gun race won!"] = new("Гонка выиграна!", "Yarışı kazandın!", "¡Carrera ganada!", "Corrida vencida!", "Course gagnée !"),
        ["Every gun earned, down to the last one."] = new("Всё оружие добыто, до последнего ствола.", "Her silahı kazandın, sonuncusuna kadar.", "Todas las armas ganadas, hasta la última.", "Todas as armas conquistadas, até a última.", "Toutes les armes gagnées, jusqu'à la dernière."),
        ["Damage {0}, {1} rounds\n{2:0.#} shots a second"] = new("Урон {0}, патронов {1}\n{2:0.#} выстр. в секунду", "Hasar {0}, {1} mermi\nSaniyede {2:0.#} atış", "Daño {0}, {1} balas\n{2:0.#} tiros por segundo", "Dano {0}, {1} balas\n{2:0.#} tiros por segundo", "Dégâts {0}, {1} balles\n{2:0.#} tirs par seconde"),
        ["Watch ad"] = new("За рекламу", "Reklam izle", "Ver anuncio", "Ver anúncio", "Voir la pub"),
        ["← Back"] = new("← Назад", "← Geri", "← Atrás", "← Voltar", "← Retour"),
        ["Yours for one video"] = new("Ваше за один ролик", "Bir videoyla senin", "Tuya por un vídeo", "Sua por um vídeo", "À vous pour une vidéo"),
        ["Free to take"] = new("Берите бесплатно", "Ücretsiz al", "Gratis", "Grátis", "Gratuite"),
        ["Damage {0}\nMagazine {1} rounds\n{2:0.#} shots a second"] = new("Урон {0}\nМагазин: {1} патронов\n{2:0.#} выстр. в секунду", "Hasar {0}\nŞarjör: {1} mermi\nSaniyede {2:0.#} atış", "Daño {0}\nCargador de {1} balas\n{2:0.#} tiros por segundo", "Dano {0}\nPente de {1} balas\n{2:0.#} tiros por segundo", "Dégâts {0}\nChargeur de {1} balles\n{2:0.#} tirs par seconde"),
        ["Play {0}!"] = new("Играть в {0}!", "{0} oyna!", "¡Juega a {0}!", "Jogue {0}!", "Jouez à {0} !"),
        ["Menu"] = new("Меню", "Menü", "Menú", "Menu", "Menu"),
        ["Race again"] = new("Ещё раз", "Yeniden yarış", "Otra carrera", "Correr de novo", "Rejouer"),

        // Links and the rating dialog.
        ["Rate us"] = new("Оцените нас", "Bizi puanla", "Valóranos", "Avalie-nos", "Notez-nous"),
        ["Privacy policy"] = new("Приватность", "Gizlilik", "Privacidad", "Privacidade", "Vie privée"),
        ["All our games"] = new("Все наши игры", "Tüm oyunlarımız", "Todos los juegos", "Todos os jogos", "Tous nos jeux"),
        ["MORE GAMES"] = new("ЕЩЁ ИГРЫ", "OYUNLAR", "MÁS JUEGOS", "MAIS JOGOS", "AUTRES JEUX"),
        ["Rate"] = new("Оценить", "Puanla", "Valorar", "Avaliar", "Noter"),
        ["Rate Feral Arena"] = new("Оцените Feral Arena", "Feral Arena'yı puanla", "Valora Feral Arena", "Avalie Feral Arena", "Notez Feral Arena"),
        ["How many stars would you give it?"] = new("Сколько звёзд вы поставите?", "Kaç yıldız verirsin?", "¿Cuántas estrellas le das?", "Quantas estrelas você dá?", "Combien d'étoiles lui donnez-vous ?"),
        ["Write a review in the store"] = new("Написать отзыв в магазине", "Mağazada yorum yaz", "Escribir una reseña", "Escrever uma avaliação", "Écrire un avis"),
        ["Later"] = new("Позже", "Sonra", "Más tarde", "Depois", "Plus tard"),
        ["Send"] = new("Отправить", "Gönder", "Enviar", "Enviar", "Envoyer"),

        // The program's key between its two games, shown over the arena at the start.
        ["F2: switch between\nthe arena and the kit"] = new(
            "F2: переход между\nареной и набором",
            "F2: arena ile kit\narasında geçiş",
            "F2: cambiar entre\nla arena y el kit",
            "F2: alternar entre\na arena e o kit",
            "F2 : passer de l'arène\nau kit et retour"),

        // The options screen.
        ["Options"] = new("Параметры", "Seçenekler", "Opciones", "Opções", "Options"),
        ["Back"] = new("Назад", "Geri", "Volver", "Voltar", "Retour"),
        ["Display"] = new("Экран", "Ekran", "Pantalla", "Tela", "Affichage"),
        ["View"] = new("Обзор", "Görüş", "Vista", "Visão", "Vue"),
        ["Audio"] = new("Звук", "Ses", "Sonido", "Som", "Son"),
        ["Controls"] = new("Управление", "Kontroller", "Controles", "Controles", "Commandes"),
        ["Each key presses the control whose cap shows it."] = new("Каждая клавиша нажимает кнопку, на которой она показана.", "Her tuş, üzerinde gösterildiği düğmeye basar.", "Cada tecla pulsa el control que la muestra.", "Cada tecla aciona o controle que a mostra.", "Chaque touche appuie sur la commande qui l'affiche."),
        ["Window"] = new("Окно", "Pencere", "Ventana", "Janela", "Fenêtre"),
        ["Windowed"] = new("В окне", "Pencerede", "En ventana", "Em janela", "Fenêtré"),
        ["Borderless"] = new("Без рамки", "Çerçevesiz", "Sin bordes", "Sem bordas", "Sans bordure"),
        ["Full screen"] = new("Полный экран", "Tam ekran", "Pantalla completa", "Tela cheia", "Plein écran"),
        ["Vertical sync"] = new("Вертикальная синхронизация", "Dikey senkronizasyon", "Sincronización vertical", "Sincronização vertical", "Synchro verticale"),
        ["Frame cap"] = new("Ограничение кадров", "Kare sınırı", "Límite de fotogramas", "Limite de quadros", "Limite d'images"),
        ["Off"] = new("Выкл.", "Kapalı", "No", "Não", "Non"),
        ["On"] = new("Вкл.", "Açık", "Sí", "Sim", "Oui"),
        ["Field of view"] = new("Поле зрения", "Görüş alanı", "Campo de visión", "Campo de visão", "Champ de vision"),
        ["Camera roll"] = new("Крен камеры", "Kamera yatması", "Inclinación de cámara", "Inclinação da câmera", "Roulis de la caméra"),
        ["Head bob"] = new("Покачивание головы", "Kafa sallanması", "Balanceo de cabeza", "Balanço da cabeça", "Balancement de la tête"),
        ["Master volume"] = new("Общая громкость", "Ana ses", "Volumen general", "Volume geral", "Volume général"),
        ["Effects"] = new("Эффекты", "Efektler", "Efectos", "Efeitos", "Effets"),
        ["Menu sounds"] = new("Звуки меню", "Menü sesleri", "Sonidos del menú", "Sons do menu", "Sons du menu"),
        ["Music"] = new("Музыка", "Müzik", "Música", "Música", "Musique"),

        // Desktop mouse look: its switch writes the caption itself, so it carries no Language.
        ["Mouse look: off (Tab)"] = new("Обзор мышью: выкл. (Tab)", "Fareyle bakış: kapalı (Tab)", "Vista con ratón: no (Tab)", "Visão com mouse: não (Tab)", "Vue à la souris : non (Tab)"),
        ["Mouse look: on (Tab)"] = new("Обзор мышью: вкл. (Tab)", "Fareyle bakış: açık (Tab)", "Vista con ratón: sí (Tab)", "Visão com mouse: sim (Tab)", "Vue à la souris : oui (Tab)"),

        // The controls page: actions, the prompt and the swap question; and the look rows.
        ["Press a binding, then the new key, mouse button or pad button."] = new("Нажмите на привязку, затем новую клавишу или кнопку.", "Bir atamaya, sonra yeni tuşa, fare ya da kol düğmesine basın.", "Pulsa una asignación y luego la tecla o el botón nuevo.", "Clique numa atribuição e depois na nova tecla ou botão.", "Cliquez sur une commande, puis sur la nouvelle touche ou le bouton."),
        ["Reset to defaults"] = new("Вернуть стандартные", "Varsayılana dön", "Restablecer", "Restaurar padrão", "Par défaut"),
        ["Walk forward"] = new("Идти вперёд", "İleri yürü", "Avanzar", "Andar para frente", "Avancer"),
        ["Walk back"] = new("Идти назад", "Geri yürü", "Retroceder", "Andar para trás", "Reculer"),
        ["Walk left"] = new("Идти влево", "Sola yürü", "Ir a la izquierda", "Andar à esquerda", "Aller à gauche"),
        ["Walk right"] = new("Идти вправо", "Sağa yürü", "Ir a la derecha", "Andar à direita", "Aller à droite"),
        ["Fire"] = new("Огонь", "Ateş", "Disparar", "Atirar", "Tirer"),
        ["Aim"] = new("Прицел", "Nişan al", "Apuntar", "Mirar", "Viser"),
        ["Reload"] = new("Перезарядка", "Şarjör değiştir", "Recargar", "Recarregar", "Recharger"),
        ["Gun window"] = new("Окно оружия", "Silah penceresi", "Ventana de armas", "Janela de armas", "Fenêtre des armes"),
        ["Flight spell"] = new("Чары полёта", "Uçma büyüsü", "Vuelo mágico", "Voo mágico", "Sort de vol"),
        ["Jetpack"] = new("Джетпак", "Jetpack", "Jetpack", "Jetpack", "Jetpack"),
        ["Jump"] = new("Прыжок", "Zıpla", "Saltar", "Pular", "Sauter"),
        ["Climb"] = new("Залезть", "Tırman", "Subir", "Subir", "Grimper"),
        ["Mouse look"] = new("Обзор мышью", "Fareyle bakış", "Vista con ratón", "Visão com mouse", "Vue à la souris"),
        ["Settings / back"] = new("Настройки / назад", "Ayarlar / geri", "Ajustes / atrás", "Configurações / voltar", "Paramètres / retour"),
        ["Gun 1"] = new("Оружие 1", "Silah 1", "Arma 1", "Arma 1", "Arme 1"),
        ["Gun 2"] = new("Оружие 2", "Silah 2", "Arma 2", "Arma 2", "Arme 2"),
        ["Gun 3"] = new("Оружие 3", "Silah 3", "Arma 3", "Arma 3", "Arme 3"),
        ["Gun 4"] = new("Оружие 4", "Silah 4", "Arma 4", "Arma 4", "Arme 4"),
        ["Gun 5"] = new("Оружие 5", "Silah 5", "Arma 5", "Arma 5", "Arme 5"),
        ["Gun 6"] = new("Оружие 6", "Silah 6", "Arma 6", "Arma 6", "Arme 6"),
        ["Gun 7"] = new("Оружие 7", "Silah 7", "Arma 7", "Arma 7", "Arme 7"),
        ["Press a key, mouse button or pad button for “{0}”."] = new(
            "Нажмите клавишу или кнопку мыши или геймпада для действия «{0}».",
            "“{0}” için bir tuşa, fare ya da kol düğmesine basın.",
            "Pulsa una tecla o un botón del ratón o del mando para «{0}».",
            "Pressione uma tecla ou um botão do mouse ou do controle para “{0}”.",
            "Appuyez sur une touche ou un bouton de souris ou de manette pour « {0} »."),
        ["Esc cancels, Backspace clears."] = new("Esc — отмена, Backspace — очистить.", "Esc iptal eder, Backspace siler.", "Esc cancela, Retroceso borra.", "Esc cancela, Backspace limpa.", "Échap annule, Retour arrière efface."),
        ["{0} is already used by “{1}”."] = new("{0} уже используется для действия «{1}».", "{0} zaten “{1}” için kullanılıyor.", "{0} ya se usa para «{1}».", "{0} já é usado por “{1}”.", "{0} sert déjà à « {1} »."),
        ["Swap them?"] = new("Поменять их местами?", "Yer değiştirilsin mi?", "¿Intercambiarlas?", "Trocar as duas?", "Les échanger ?"),
        ["Swap"] = new("Поменять", "Değiştir", "Intercambiar", "Trocar", "Échanger"),
        ["Invert Y"] = new("Инверсия по вертикали", "Dikeyi ters çevir", "Invertir eje Y", "Inverter eixo Y", "Inverser l'axe Y"),
        ["Mouse look speed"] = new("Скорость обзора мышью", "Fare bakış hızı", "Velocidad del ratón", "Velocidade do mouse", "Vitesse de la souris"),
        ["Gamepad look speed"] = new("Скорость обзора геймпадом", "Kol bakış hızı", "Velocidad del mando", "Velocidade do controle", "Vitesse de la manette"),
        ["Look speed while aiming"] = new("Скорость обзора в прицеле", "Nişanda bakış hızı", "Velocidad al apuntar", "Velocidade ao mirar", "Vitesse en visée"),
        ["Stick dead zone"] = new("Мёртвая зона стиков", "Çubuk ölü bölgesi", "Zona muerta del stick", "Zona morta do analógico", "Zone morte des sticks"),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>The six language codes in the order of the language buttons.</summary>
    public static readonly string[] Codes = ["en", "ru", "tr", "es", "pt", "fr"];

    /// <summary>Gives <paramref name="label"/> its <see cref="Language"/> when its text is listed; returns it, or null.</summary>
    public static Language? Attach(Text label)
    {
        // The label's present text is the key, so this has to run while the label still shows the
        // English wording; once it reads "Настройки" instead of "Settings", there is no such key
        // and the lookup misses. A text whose blanks are already filled misses as well: "5 s" is
        // not listed, only "{0} s" is. Such labels go through AttachFormatted, which is given the
        // template separately.
        if (!s_table.TryGetValue(label.Value, out var words))
        {
            // A miss is an ordinary result, as with a player's name or a score. The label keeps
            // its text and gets no component, so a caller that goes on to use the returned
            // Language must allow for null.
            return null;
        }

        // The English wording comes from the label itself, which the lookup has just shown to be
        // equal to the key, and the other five come from the row. All six are stored together so
        // that a later change of language can pick another string without coming back to the
        // table. Nothing here checks for a Language already on the object, so call this once for a
        // label. The strings are copied as they stand: a listed text with blanks would keep its
        // "{0}", which is why those belong to AttachFormatted.
        return label.GameObject.AddComponent(new Language
        {
            _en = label.Value,
            _ru = words.Ru,
            _tr = words.Tr,
            _es = words.Es,
            _pt = words.Pt,
            _fr = words.Fr,
            _current = label,
        });
    }

    /// <summary>
    /// Gives <paramref name="label"/> its <see cref="Language"/> for a listed text with blanks
    /// (<see cref="string.Format(IFormatProvider, string, object[])"/>), each translation filled with the same values.
    /// </summary>
    public static Language? AttachFormatted(Text label, string english, params object[] values)
    {
        // The lookup uses the template with its blanks, such as "Wait {0} s", and does not read
        // what the label shows at the moment. The caller may therefore have written the filled
        // English text into the label already, or nothing at all. Passing "Wait 5 s" as the
        // template would miss, because the table has no row for a particular number.
        if (!s_table.TryGetValue(english, out var words))
        {
            // On a miss the values are not used and the label is left as it was, so the filled
            // English text is not written here. A caller that passes an unlisted template has to
            // set the label's text by itself.
            return null;
        }

        // Fills one template with the caller's values, using the separators of that template's
        // language. Blanks are matched by index and not by position, so a translation may move
        // them: with the value 5, "Wait {0} s" becomes "Ждите 5 с" in Russian and "5 sn bekle" in
        // Turkish. With 7.5 shots a second, "{2:0.#}" gives "7.5" in English and "7,5" in the
        // others, while 6 gives "6" in all of them. A blank whose index has no value makes
        // string.Format throw a FormatException; surplus values are ignored.
        string Fill(string code, string template) => string.Format(Numbers(code), template, values);
        // All six strings are filled now, whichever language is in use, so a wrong blank in a
        // single translation throws for players of every language and not just its own. It also
        // fixes the values at this moment: if a number changes later, the stored strings keep the
        // old one. English goes through Fill too, because its key still has blanks. The same
        // values go into each string, so a word passed as a value, such as the name in "Play
        // {0}!", appears unchanged in all six and is not looked up in the table.
        return label.GameObject.AddComponent(new Language
        {
            _en = Fill("en", english),
            _ru = Fill("ru", words.Ru),
            _tr = Fill("tr", words.Tr),
            _es = Fill("es", words.Es),
            _pt = Fill("pt", words.Pt),
            _fr = Fill("fr", words.Fr),
            _current = label,
        });
    }

    /// <summary>
    /// One instance serves the five languages with a decimal comma. Only the two number separators
    /// differ from the invariant defaults, so 1234.5 formatted as "N1" reads "1 234,5", with a
    /// no-break space that keeps the digits on one line; a plain "{0}" does no grouping and gives
    /// "1234,5". Percent and currency formats have separators of their own, which are not set here.
    /// The object stays writable although the field is readonly, and Numbers hands out this very
    /// instance, so callers must only read it: a change would show in all five languages.
    /// </summary>
    private static readonly NumberFormatInfo s_decimalComma = new() { NumberDecimalSeparator = ",", NumberGroupSeparator = "\u00a0" };

    /// <summary>
    /// How numbers shown to the player are written in the language <paramref name="code"/>: a
    /// decimal comma in all but English. Analytics and stored settings stay culture-invariant.
    /// </summary>
    public static NumberFormatInfo Numbers(string code) => code is "ru" or "tr" or "es" or "pt" or "fr" ? s_decimalComma : NumberFormatInfo.InvariantInfo;

    /// <summary>For text written at run time: the listed English text in the stored language.</summary>
    public static string InCurrentLanguage(string english)
    {
        // Takes the English wording from the caller, not from a label, so it suits strings that
        // code puts together or rewrites while the game runs. The same exact, case-sensitive match
        // applies, and a template has to be passed with its blanks still in it.
        if (!s_table.TryGetValue(english, out var words))
        {
            // The input comes back unchanged, so the caller can show the result without a null
            // check, unlike the two attaching methods. Names and numbers can therefore be passed
            // through here without harm to them.
            return english;
        }

        // This Language is put on no object and has no label; it exists for this one call, so that
        // the choice by language code stays in its For method and is not repeated here. The result
        // is a plain string that does not follow a later change of language, so the caller has to
        // ask again after one. Blanks are not filled: "Wait {0} s" comes back as a template, to be
        // formatted by the caller, with Numbers for the same code if decimals matter. A new object
        // is made on each hit, which counts for text rewritten every frame.
        return new Language { _en = english, _ru = words.Ru, _tr = words.Tr, _es = words.Es, _pt = words.Pt, _fr = words.Fr }.For(Language.CurrentCode());
    }

    /// <summary>
    /// One row of translations, in the same order as Codes without "en"; English needs no member
    /// because it is the key of the row. The table's rows fill these by position, so inserting or
    /// reordering a parameter shifts the texts of all of them. A further language needs a parameter
    /// here, a text in each row, an entry in Codes, a case in Numbers if it writes a decimal comma,
    /// and an assignment in each of the three places that build a Language.
    /// </summary>
    private sealed record Words(string Ru, string Tr, string Es, string Pt, string Fr);
}
