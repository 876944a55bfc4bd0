#!/usr/bin/env node
// Stands in for `katago analysis` by replaying lines recorded from the real engine.
// The "model" is a text file that names a behaviour; what the process sees is appended to <model>.log.
import fs from "node:fs";
import readline from "node:readline";

const args = process.argv.slice(2);
const model = args[args.indexOf("-model") + 1];
const behaviour = fs.readFileSync(model, "utf8");
const isFirstStart = !fs.existsSync(`${model}.log`);
const note = (entry) => fs.appendFileSync(`${model}.log`, JSON.stringify(entry) + "\n");
const recordings = fs.readFileSync(new URL("katago-1.17.2.jsonl", import.meta.url), "utf8")
  .trim().split("\n").map((line) => JSON.parse(line));

function answer(query) {
  const sameGame = (recording) => JSON.stringify(JSON.parse(recording.stdin).moves) === JSON.stringify(query.moves);
  for (const line of recordings.find(sameGame).stdout)
    console.log(JSON.stringify({ ...JSON.parse(line), id: query.id }));
}

note({ args, pid: process.pid });

// As KataGo does with a file that it cannot read as a network: it says so and exits before it is ready.
if (behaviour === "not a model") {
  fs.writeSync(2, `Error: could not load the model ${model}\n`);
  process.exit(1);
}

// More than a pipe holds: a server that does not drain it never gets an answer.
await new Promise((done) => process.stderr.write("Loading the model\n".repeat(20000), done));
process.stderr.write("2026-12-30 08:00:00+0000: Started, ready to begin handling requests\n");

const held = [];
for await (const line of readline.createInterface({ input: process.stdin })) {
  const query = JSON.parse(line);
  note({ query });
  if (behaviour === "die" || (behaviour === "die once" && isFirstStart)) {
    fs.writeSync(2, "out of memory\n");
    process.exit(1);
  } else if (behaviour === "answer two in reverse") {
    if (held.unshift(query) === 2) held.splice(0).forEach(answer);
  } else if (behaviour === "hold 19" && query.boardXSize === 19) {
    // Searches for as long as the test runs.
  } else if (behaviour !== "hang once" || !isFirstStart) {
    answer(query);
  }
}
