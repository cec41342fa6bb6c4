namespace Brisolo.Game.Shell;

/// <summary>A part of the rules: its heading and its paragraphs, each paragraph rich text.</summary>
public sealed record RulesSection(string Title, IReadOnlyList<string> Paragraphs);

/// <summary>
/// The rules of Watten exactly as Brisolo plays them, for someone who has never played: the order of the cards, what
/// must be played, raising, the exchanges and every room setting under the name the create-room form gives it.
/// </summary>
public static class RulesText
{
    /// <summary>
    /// Heads the rules as a whole and is not repeated as an entry of Sections, whose records have a
    /// Title of their own. Being a constant, it is copied into assemblies that use it, so those
    /// need a rebuild after a change.
    /// </summary>
    public const string Title = "Spielregeln";

    public static readonly IReadOnlyList<RulesSection> Sections =
    [
        new("Ziel des Spiels",
        [
            "Watten ist ein Stichspiel aus den Alpen. Ihr spielt zu zweit gegeneinander oder zu viert in zwei Teams. "
            + "Jede <b>Runde</b> gewinnt, wer als Erster <b>drei Stiche</b> macht; er bekommt die Punkte der Runde. "
            + "Das <b>Spiel</b> gewinnt das Team, das zuerst die vereinbarten Punkte erreicht: 11, 15 oder 18.",
            "Das Besondere: Welche Karten stark sind, steht nicht von vornherein fest. Vor jeder Runde legen zwei Spieler "
            + "einen <b>Schlag</b> (einen Kartenwert wie Ober oder Sieben) und eine <b>Farbe</b> (die Trumpffarbe) fest. "
            + "Dazu kommt das <b>Bieten</b>: Wer sich stark fühlt – oder nur so tut –, spielt um mehr Punkte.",
        ]),
        new("Die Karten",
        [
            "Gespielt wird mit <b>33 Karten</b>: den vier Farben <b>Herz</b>, <b>Schell</b>, <b>Eichel</b> und <b>Laub</b> "
            + "mit je acht Karten, dazu der <b>Weli</b>.",
            "In jeder Farbe gibt es, von der höchsten zur niedrigsten: <b>Ass</b>, <b>König</b>, <b>Ober</b>, <b>Unter</b>, "
            + "<b>Zehn</b>, <b>Neun</b>, <b>Acht</b> und <b>Sieben</b>.",
            "Der <b>Weli</b> ist eine Sonderkarte mit dem Wert Sechs. Er gehört zu Schell und ist dort die kleinste Karte, "
            + "noch unter der Sieben. Steht die Raumeinstellung „Weli ist“ auf „Kleinster Trumpf“, nimmt er dagegen in jeder "
            + "Runde die Trumpffarbe an und ist ihr kleinster Trumpf. Der Weli kann auch selbst der Schlag sein (siehe unten).",
        ]),
        new("Mitspieler und Teams",
        [
            "Ein Spiel hat <b>2 oder 4 Plätze</b>. Zu zweit spielt jeder für sich. Zu viert spielen <b>Team 1</b> und "
            + "<b>Team 2</b> gegeneinander, und die Partner sitzen einander gegenüber: Dein Partner sitzt am Bildschirm oben, "
            + "deine Gegner links und rechts. Stiche und Punkte gehören immer dem ganzen Team.",
            "Gespielt wird reihum: Nach dir ist der Spieler rechts von dir dran, dann dein Partner, dann der Spieler links. "
            + "Zu zweit wechselt ihr euch einfach ab.",
            "Freie Plätze übernehmen beim Start Computerspieler. Mit „Gegen den Computer“ spielst du allein mit ihnen – zu "
            + "viert ist einer davon dein Partner.",
        ]),
        new("Geben und Abheben",
        [
            "Vor jeder Runde werden die Karten gemischt, und ein Spieler <b>hebt ab</b>: Er drückt auf „Abheben“ und sieht "
            + "drei Sekunden lang die unterste Karte des Stapels. Diese Karte bekommt in der Runde niemand. Dann erhält jeder "
            + "<b>fünf Karten</b>; der Rest des Stapels bleibt liegen.",
            "Drei Plätze haben in jeder Runde eine Aufgabe, und zwar in der Reihenfolge des Spiels: Einer hebt ab, der nächste "
            + "sagt die <b>Farbe</b> an, der nächste danach sagt den <b>Schlag</b> an und spielt die erste Karte aus. Zu viert "
            + "hebt also der Partner des Schlagansagers ab, und Schlag- und Farbansager sind Gegner. Zu zweit hebt der "
            + "Schlagansager selbst ab, und der andere sagt die Farbe an.",
            "Mit jeder neuen Runde rückt jede Aufgabe um einen Platz weiter. Am Tisch ist markiert, wer Schlag und wer Farbe ansagt.",
        ]),
        new("Schlag und Farbe ansagen",
        [
            "Nur die beiden Ansager sehen ihre Karten gleich. Alle anderen sehen ihre Karten erst, wenn Schlag und Farbe feststehen.",
            "Der <b>Schlagansager</b> tippt auf eine seiner Karten: Ihr Wert wird der Schlag der Runde. Tippt er etwa auf "
            + "einen Ober, ist Ober der Schlag, ganz gleich in welcher Farbe. Der <b>Farbansager</b> tippt ebenfalls auf eine "
            + "Karte: Ihre Farbe wird Trumpf. Tippt er auf den Weli, ist Schell Trumpf.",
            "Ohne Blindwatten sagt zuerst der Schlagansager an. Der Farbansager erfährt den Schlag und wählt danach die Farbe. "
            + "Sobald beides feststeht, sehen alle Schlag und Farbe oben am Tisch und unter „Info“, und der Schlagansager "
            + "spielt die erste Karte aus.",
            "Steht die Raumeinstellung „Nichts ansagen möglich“ auf „Ja“, dürfen beide Ansager statt einer Karte auch "
            + "„<b>Nichts</b>“ wählen. Schlag „Nichts“ heißt: Es gibt keine Schläge und damit auch keinen Rechten und keinen "
            + "Guten; es zählen nur Trümpfe und die ausgespielte Farbe. Farbe „Nichts“ heißt: Es gibt keinen Trumpf und "
            + "damit auch keinen Rechten und keinen Guten; es zählen die Schläge und die ausgespielte Farbe. Sagen beide "
            + "„Nichts“, gewinnt jeden Stich die höchste Karte der ausgespielten Farbe.",
        ]),
        new("Rechter, Guter, Trümpfe, Schläge",
        [
            "Stehen Schlag und Farbe fest, gilt in jedem Stich diese Reihenfolge, von der stärksten Karte an:",
            "<b>1. Der Gute</b> – die Karte der Trumpffarbe, die genau eine Stufe über dem Schlag steht. Bei Schlag Ober und "
            + "Trumpf Herz ist das der Herz-König. Ist das Ass der Schlag, ist die Sieben der Trumpffarbe der Gute. In Brisolo "
            + "sticht der Gute sogar den Rechten.",
            "<b>2. Der Rechte</b> – die Karte, die zugleich Schlag und Trumpffarbe ist: bei Schlag Ober und Trumpf Herz der Herz-Ober.",
            "<b>3. Die Schläge</b> – die übrigen Karten mit dem Wert des Schlags. Unter ihnen gewinnt der, der zuerst in den "
            + "Stich kam; ein späterer Schlag sticht einen früheren nie.",
            "<b>4. Die Trümpfe</b> – die übrigen Karten der Trumpffarbe, der höhere vor dem niedrigeren: Ass, König, Ober "
            + "und so weiter bis zur Sieben, zuletzt der Weli, wenn er kleinster Trumpf ist.",
            "<b>5. Die ausgespielte Farbe</b> – liegt keine dieser Karten im Stich, gewinnt die höchste Karte in der Farbe der "
            + "ersten Karte. Karten anderer Farben können den Stich dann nicht gewinnen, so hoch sie auch sind.",
            "<i>Beispiel:</i> Schlag ist Ober, Trumpf ist Herz. Im Stich liegen das Laub-Ass (ausgespielt), der Eichel-Ober, "
            + "die Herz-Zehn und der Schell-Ober. Es gewinnt der Eichel-Ober: Er ist ein Schlag und kam vor dem Schell-Ober; "
            + "die Herz-Zehn ist nur ein Trumpf.",
            "<b>Der Weli als Schlag:</b> Sagt der Schlagansager mit dem Weli an, ist der Weli der einzige Schlag und sticht "
            + "jede Karte außer dem Guten. Einen Guten gibt es dann nur, wenn die Raumeinstellung „Guter bei Weli“ auf "
            + "„Trumpf 7“ steht: Dann ist die Sieben der Trumpffarbe der Gute. Bei „Kein Guter“ ist der Weli die stärkste "
            + "Karte der Runde.",
        ]),
        new("Stiche und Zugeben",
        [
            "Wer am Zug ist, legt eine Karte in den Stich. Den ersten Stich einer Runde spielt der Schlagansager aus, jeden "
            + "weiteren der Gewinner des letzten Stichs. <b>Ausspielen darfst du jede Karte.</b>",
            "Beim Watten musst du <b>keine Farbe bedienen</b>. Eine Pflicht gibt es nur, wenn <b>Trumpf ausgespielt</b> wird "
            + "(auch der Rechte und der Gute sind Trümpfe): Hast du einen gewöhnlichen Trumpf – also einen anderen als den "
            + "Rechten oder den Guten –, musst du Trumpf <b>zugeben</b>. Statt eines Trumpfs darfst du auch einen Schlag "
            + "legen, solange weder der Rechte noch der Gute im Stich liegt. Ist der Weli der Schlag und wird er ausgespielt, "
            + "gilt das ebenfalls als Trumpf.",
            "Den <b>Rechten und den Guten musst du nie hergeben</b>: Hast du außer ihnen keinen Trumpf, darfst du auch auf "
            + "Trumpf jede Karte spielen.",
            "<b>Bei Guten zugeben:</b> Diese Raumeinstellung sagt, was gilt, wenn der Gute ausgespielt wird. Bei „Ja“ musst "
            + "du zugeben wie bei jedem Trumpf, und weil der Gute schon im Stich liegt, genügt kein Schlag: Es muss Trumpf "
            + "sein. Bei „Nein“ muss auf den Guten niemand zugeben.",
            "Wer <b>blind</b> spielt (siehe Blindwatten), muss nie zugeben.",
            "Brisolo hilft dir dabei: Karten, die du gerade nicht spielen darfst, sind abgedunkelt und lassen sich nicht antippen.",
            "Ist der Stich voll, zeigt Brisolo, wer ihn gewonnen hat. Mit „Weiter“ – oder nach fünf Sekunden von selbst – "
            + "geht es zum nächsten Stich. Unter „Letzter Stich“ kannst du dir den vorigen Stich noch einmal ansehen.",
        ]),
        new("Blindwatten",
        [
            "Beim <b>Blindwatten</b> wählen Schlag- und Farbansager gleichzeitig, ohne die Wahl des anderen zu kennen. "
            + "Solange der andere noch wählt, kannst du deine Wahl mit „Zurücknehmen“ ändern.",
            "Sobald beide gewählt haben, erfahren nur die beiden Ansager, was gilt. Zu viert spielen ihre Partner <b>blind</b>: "
            + "Sie kennen weder Schlag noch Farbe und müssen aus den gespielten Karten erraten, was sticht. Dafür müssen sie "
            + "nie zugeben. Beim Raten hilft „Info“, das während des zweiten Stichs noch die Karten des ersten zeigt, und "
            + "„Letzter Stich“ mit dem vorigen Stich.",
            "Zu zweit sind beide Spieler Ansager; blind spielt dort niemand, nur die Ansage bleibt verdeckt.",
        ]),
        new("Bieten",
        [
            "Jede Runde ist zu Beginn <b>2 Punkte</b> wert. Sobald gespielt wird, kannst du mit „<b>Bieten</b>“ (oder der "
            + "Taste B) erhöhen: Dein Team bietet an, um einen Punkt mehr zu spielen. Das geht jederzeit im Spiel, auch wenn "
            + "du nicht am Zug bist.",
            "Das andere Team antwortet einmal:",
            "• <b>Halten</b>: Die Runde ist einen Punkt mehr wert, und es geht weiter.",
            "• <b>Gehen</b>: Die Runde ist sofort vorbei. Das bietende Team bekommt die Punkte, die die Runde vor dem Gebot wert war.",
            "Zu viert gibt zuerst der Spieler des gefragten Teams, der nicht angesagt hat, seinem Partner einen Tipp: "
            + "„Ja, ich würde halten“, „Nein, ich habe nichts“ oder „Ich bin mir nicht sicher“. Dann entscheidet der Partner, "
            + "der Schlag oder Farbe angesagt hat. Zu zweit entscheidest du sofort.",
            "Nach einem Gebot darf dein Team erst wieder bieten, wenn das andere Team seinerseits geboten hat. Das Gebot "
            + "eines Computerspielers gibt dieses Recht allerdings nicht zurück.",
            "<b>Gestrichen:</b> Ein Team, dem nur noch 2 Punkte oder weniger zum Ziel fehlen, ist gestrichen – bei 15 "
            + "Punkten Ziel also ab 13 Punkten. Ein gestrichenes Team darf nicht mehr bieten, das andere Team schon. Unter "
            + "„Punkte“ ist sein Stand durchgestrichen.",
            "<b>Es gehen die 4:</b> Ist ein Team gestrichen und liegt es mindestens 4 Punkte vorn, ist jede Runde von "
            + "Anfang an 3 Punkte wert. Bevor die erste Karte fällt, entscheidet der Ansager des gestrichenen Teams, ob es "
            + "um 4 Punkte spielt. Bei „Halten“ geht die Runde um 4 Punkte. Bei „Gehen“ bekommt das andere Team sofort "
            + "2 oder 3 Punkte, so wie es die Raumeinstellung „Punkte bei Ablehnung wenn Vier gehen“ festlegt. In einer "
            + "solchen Runde wird nicht weiter geboten.",
        ]),
        new("Die Tauschmöglichkeiten",
        [
            "Solange Schlag und Farbe noch nicht beide feststehen, kann jeder der beiden Ansager dem anderen einen Tausch "
            + "vorschlagen. Der andere nimmt an oder lehnt ab. Jeder der beiden Knöpfe lässt sich in einer Runde einmal "
            + "verwenden.",
            "• <b>Schlagtausch</b>: Die beiden Ansager tauschen ihre Aufgaben. Wer den Schlag ansagen sollte, sagt nun die "
            + "Farbe an, und umgekehrt; der neue Schlagansager spielt auch aus. Eine schon getroffene Wahl verfällt. Nach "
            + "einem Schlagtausch gibt es in dieser Runde keine Schönere mehr, und in der nächsten Runde rücken die Aufgaben "
            + "weiter, als hätte es keinen Tausch gegeben.",
            "• <b>Schönere</b>: Alle Karten werden eingesammelt und neu gemischt, es wird noch einmal abgehoben und neu "
            + "gegeben. Danach wählen dieselben Ansager von vorn.",
        ]),
        new("Punkte und Spielende",
        [
            "Eine Runde gewinnt das Team, das zuerst <b>drei Stiche</b> hat – nach drei, vier oder fünf Stichen. Die übrigen "
            + "Karten werden nicht mehr gespielt.",
            "Das Gewinnerteam bekommt die Punkte der Runde: <b>2</b>, und einen mehr für jedes gehaltene Gebot. Wird ein "
            + "Gebot abgelehnt, endet die Runde sofort, und das bietende Team bekommt die Punkte wie vor dem Gebot.",
            "Das Spiel gewinnt das Team, das als erstes die Punkte der Raumeinstellung „Punkte bis zum Ziel“ erreicht oder "
            + "überschreitet: 11, 15 oder 18. Unter „Punkte“ siehst du jederzeit den Stand und die Ergebnisse der Runden.",
        ]),
        new("Die Raumeinstellungen",
        [
            "Wer einen Raum erstellt oder „Gegen den Computer“ spielt, legt acht Einstellungen fest. In der Raumliste und "
            + "am Tisch siehst du, was in einem Raum gilt.",
            "<b>Blindwatten</b> (Nein / Ja): Bei „Ja“ wählen die Ansager gleichzeitig und verdeckt, und zu viert spielen "
            + "ihre Partner blind. Bei „Nein“ sagt erst der Schlagansager an, dann der Farbansager, und alle kennen Schlag "
            + "und Farbe.",
            "<b>Anzahl Spieler</b> (2 / 4): zwei Spieler gegeneinander oder vier in zwei Teams.",
            "<b>Guter bei Weli</b> (Kein Guter / Trumpf 7): Das gilt, wenn der Weli der Schlag ist. Bei „Trumpf 7“ ist die "
            + "Sieben der Trumpffarbe der Gute und sticht den Weli. Bei „Kein Guter“ gibt es keinen Guten, und der Weli ist "
            + "die stärkste Karte.",
            "<b>Punkte bei Ablehnung wenn Vier gehen</b> (2 / 3): So viele Punkte bekommt das andere Team, wenn das "
            + "gestrichene Team bei „Es gehen die 4“ geht.",
            "<b>Punkte bis zum Ziel</b> (11 / 15 / 18): So viele Punkte braucht ein Team, um das Spiel zu gewinnen.",
            "<b>Bei Guten zugeben</b> (Ja / Nein): Bei „Ja“ muss auf den ausgespielten Guten Trumpf zugegeben werden wie "
            + "auf jeden Trumpf. Bei „Nein“ muss auf den Guten niemand zugeben.",
            "<b>Weli ist</b> (Kleinstes Schell / Kleinster Trumpf): Als „Kleinstes Schell“ ist der Weli die kleinste "
            + "Schell-Karte und nur dann Trumpf, wenn Schell Trumpf ist. Als „Kleinster Trumpf“ gehört er in jeder Runde zur "
            + "Trumpffarbe und ist ihr kleinster Trumpf; bei Farbe „Nichts“ ist er dann der einzige Trumpf.",
            "<b>Nichts ansagen möglich</b> (Ja / Nein): Bei „Ja“ dürfen die Ansager „Nichts“ als Schlag oder als Farbe wählen.",
        ]),
        new("Bedienung am Tisch",
        [
            "Eine Karte spielst du mit einem Klick oder mit den Tasten 1 bis 5 (von links gezählt). Die Taste B bietet. Enter oder "
            + "die Leertaste drücken den bestätigenden Knopf im Vordergrund (OK, Weiter, Abheben), nie eine Karte. Mit Tab wechselst "
            + "du zwischen den Knöpfen und den Karten, die du gerade spielen kannst; Enter drückt dann, was der blaue Rahmen zeigt, "
            + "so beantwortest du auch eine Frage wie „Halten?“. Esc schließt das Fenster im Vordergrund (Info, Punkte) und öffnet "
            + "sonst das Menü.",
        ]),
    ];
}
